using System.Globalization;

namespace Glimmerfold.Engine.Platform;

/// <summary>
/// File writes that never leave a half file behind, and the "keep it aside" move for files that cannot be read.
/// Failures surface as the usual IO exceptions so each caller can say what was not written.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes into <paramref name="tempPath"/> (same folder as the target), flushes it to the disk, then renames
    /// it over <paramref name="path"/>: a crash at any point leaves either the old file or the new one. The
    /// temporary file is removed when the write fails.
    /// </summary>
    public static void Write(string path, string tempPath, Action<Stream> write)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    public static void WriteAllBytes(string path, string tempPath, byte[] bytes) =>
        Write(path, tempPath, stream => stream.Write(bytes));

    /// <summary>
    /// Renames an unreadable file to "&lt;name&gt;.corrupt-&lt;UTC time&gt;" (with a counter when that exists) so it can
    /// still be looked at or recovered; returns the new path.
    /// </summary>
    public static string MoveAside(string path, DateTime? utcNow = null)
    {
        var stamp = (utcNow ?? DateTime.UtcNow).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(target); n++)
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
