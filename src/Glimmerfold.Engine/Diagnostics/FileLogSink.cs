using System.Globalization;
namespace Glimmerfold.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a file in the data folder. Opened once; a failure to open leaves the sink silent, and so
/// does a failure to write (a full disk): the log is a help, never a reason for the game to stop.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private StreamWriter? writer;

    /// <param name="path">The log file.</param>
    /// <param name="keepPrevious">
    /// Moves an existing log aside to <see cref="PreviousPathOf"/> first (replacing the one there), so the log of a
    /// run that crashed survives the next launch.
    /// </param>
    public FileLogSink(string path, bool keepPrevious = false)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (keepPrevious)
            {
                KeepPrevious(path);
            }

            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writer = null;
        }
    }

    /// <summary>Writes to an already opened stream, which the sink then owns.</summary>
    public FileLogSink(Stream stream)
    {
        writer = new StreamWriter(stream);
    }

    /// <summary>Where the previous run's log is kept: "glimmerfold.log" becomes "glimmerfold.previous.log".</summary>
    public static string PreviousPathOf(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? string.Empty, Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }

            try
            {
                // Written in pieces rather than formatted first, so a line logged during play makes no new text.
                Span<char> stamp = stackalloc char[40];
                DateTime.UtcNow.TryFormat(stamp, out var length, "O", CultureInfo.InvariantCulture);
                writer.Write(stamp[..length]);
                writer.Write(level switch
                {
                    LogLevel.Error => " Error: ",
                    LogLevel.Warning => " Warning: ",
                    _ => " Info: ",
                });
                writer.WriteLine(message);

                // One flush per line, as a whole line: a disk that fills up takes the line or none of it.
                writer.Flush();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or NotSupportedException)
            {
                Abandon();
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            Abandon();
        }
    }

    /// <summary>
    /// Moves the file at <paramref name="path"/> to <see cref="PreviousPathOf"/> (replacing the one there): how a
    /// run's log, and any other per-run file kept beside it, is rotated. Only a regular file is moved: a path that is
    /// a link or a device stays as the user made it. A failure leaves things as they were.
    /// </summary>
    public static void KeepPrevious(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.LinkTarget is null)
            {
                File.Move(path, PreviousPathOf(path), overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keeping the old log is a courtesy; the new one is still written.
        }
    }

    // Disposing flushes what the writer still holds, which fails again on a full disk: the lines are lost either way.
    private void Abandon()
    {
        var w = writer;
        writer = null;
        try
        {
            w?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or NotSupportedException)
        {
        }
    }
}
