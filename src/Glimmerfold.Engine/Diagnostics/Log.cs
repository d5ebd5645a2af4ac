using System.Globalization;

namespace Glimmerfold.Engine.Diagnostics;

/// <summary>
/// The one log of the process. Messages use {0}-style placeholders; a bad format string is logged as it stands
/// rather than thrown, because logging must never be the thing that breaks a frame.
/// Sinks are attached by the host and detached on its disposal, so no sink outlives the host that added it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];
    private static int errorCount;

    /// <summary>Error lines written since the last <see cref="ResetCounters"/>.</summary>
    public static int ErrorCount => Volatile.Read(ref errorCount);

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    public static void ResetCounters() => Interlocked.Exchange(ref errorCount, 0);

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);

    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);

    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    public static void Exception(Exception ex, string context) =>
        Write(LogLevel.Error, "{0}: {1}", context, ex.ToString());

    public static void Write(LogLevel level, string format, params object?[] args)
    {
        string message;
        if (args.Length == 0)
        {
            message = format;
        }
        else
        {
            try
            {
                message = string.Format(CultureInfo.CurrentCulture, format, args);
            }
            catch (FormatException)
            {
                message = format + " [" + string.Join(", ", args) + "]";
            }
        }

        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref errorCount);
        }

        var current = sinks;
        foreach (var sink in current)
        {
            try
            {
                sink.Write(level, message);
            }
            catch
            {
                // A failing sink (a full disk, a closed console) must not take the game down with it.
            }
        }
    }
}
