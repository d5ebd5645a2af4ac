using System.Globalization;

namespace Glimmerfold.Engine.Platform;

/// <summary>
/// File writes that never leave a half file behind, and the "keep it aside" move for files that cannot be read.
/// Failures surface as the usual IO exceptions so each caller can say what was not written.
/// </summary>
public static class AtomicFile
{
    /// <summary>What follows a file's name in the name of one of its writes in flight: "&lt;name&gt;.tmp-&lt;unique&gt;".</summary>
    public const string TemporaryMarker = ".tmp-";

    /// <summary>
    /// Writes into a temporary file beside <paramref name="path"/>, flushes it to the disk, then renames it over
    /// <paramref name="path"/>: a crash at any point leaves either the old file or the new one. Every write has a
    /// temporary name of its own, so two writers of one folder never write into each other's file. The temporary
    /// file is removed when the write fails. <paramref name="beforeRename"/>, when given, runs between the flush and
    /// the rename; an exception from it stops the write there, the old file untouched.
    /// </summary>
    public static void Write(string path, Action<Stream> write, Action? beforeRename = null)
    {
        var tempPath = TemporaryPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke();
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes, Action? beforeRename = null) => Write(path, stream => stream.Write(bytes), beforeRename);

    /// <summary>A fresh temporary name for a write of <paramref name="path"/>, unique to that write.</summary>
    public static string TemporaryPath(string path) => path + TemporaryMarker + Guid.NewGuid().ToString("N");

    /// <summary>The search pattern that finds leftover temporary files of files matching <paramref name="pattern"/>.</summary>
    public static string TemporaryPattern(string pattern) => pattern + TemporaryMarker + "*";

    /// <summary>
    /// Renames an unreadable file to "&lt;name&gt;.corrupt-&lt;UTC time&gt;" (with a counter when that exists) so it can
    /// still be looked at or recovered; returns the new path. A link is moved as a link, never followed.
    /// </summary>
    public static string MoveAside(string path, DateTime? utcNow = null)
    {
        var stamp = (utcNow ?? DateTime.UtcNow).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 2; Path.Exists(target); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, target, overwrite: false);
        return target;
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
