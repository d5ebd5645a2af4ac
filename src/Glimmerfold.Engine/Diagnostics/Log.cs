using System.Globalization;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Diagnostics;

/// <summary>
/// The log. A line goes to the sinks of the runtime current on the writing thread (<see cref="Runtime.Current"/>),
/// so two runtimes stepped side by side keep their lines apart; a line written outside any runtime goes to the
/// process's sinks. Messages use {0}-style placeholders; a bad format string is logged as it stands rather than
/// thrown, because logging must never be the thing that breaks a frame.
/// </summary>
public static class Log
{
    private static readonly LogSinks Process = new();

    /// <summary>Error lines the sinks of this thread's lines have seen: the current runtime's, else the process's.</summary>
    public static int ErrorCount => Target.ErrorCount;

    private static LogSinks Target => Runtime.Current?.LogSinks ?? Process;

    /// <summary>Adds a sink for the lines written outside any runtime; a runtime's sinks come with its options.</summary>
    public static void AddSink(ILogSink sink) => Process.Add(sink);

    public static void RemoveSink(ILogSink sink) => Process.Remove(sink);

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

        Target.Write(level, message);
    }
}
