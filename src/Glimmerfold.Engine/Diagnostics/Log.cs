using System.Globalization;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Diagnostics;

/// <summary>
/// The log. A line goes to the sinks of the runtime current on the writing thread (<see cref="Runtime.Current"/>),
/// so two runtimes stepped side by side keep their lines apart. Code that logs where no runtime is current (a
/// program before its runtime exists, a tool, a test of one class) says where its lines go with
/// <see cref="To(ILogSink[])"/>; a line with nowhere to go throws, naming the code that wrote it, instead of landing
/// in some shared place another run reads. Messages use {0}-style placeholders; a bad format string is logged as it
/// stands rather than thrown, because logging must never be the thing that breaks a frame.
/// </summary>
public static class Log
{
    // Flows with the code that opened it (into tasks it starts), never to another test or another program run.
    private static readonly AsyncLocal<LogSinks?> Scoped = new();

    /// <summary>Error lines the sinks of this thread's lines have seen: the current runtime's, else the open scope's.</summary>
    public static int ErrorCount => Target.ErrorCount;

    private static LogSinks Target => Runtime.Current?.LogSinks ?? Scoped.Value ?? throw new InvalidOperationException(
        "A log line was written where no runtime is current and no log scope is open (" + NoRuntime.Callers() +
        "): write it inside a runtime, or open Log.To(sinks) around the code that runs without one");

    /// <summary>
    /// Writes the line where <see cref="Write"/> would, or, where no runtime is current and no scope is open, drops
    /// it and returns false: for background work that may outlive the runtime it worked for (a writer finishing
    /// after its game has gone), whose lines then have no reader left. Everything else uses <see cref="Write"/>.
    /// </summary>
    public static bool TryWrite(LogLevel level, string format, params object?[] args)
    {
        if (Runtime.Current is null && Scoped.Value is null)
        {
            return false;
        }

        Write(level, format, args);
        return true;
    }

    /// <summary>
    /// Sends the lines written where no runtime is current to <paramref name="sinks"/> until the scope ends, on this
    /// thread and in the tasks started from it. Lines written while a runtime is current still go to its sinks.
    /// </summary>
    public static Scope To(params ILogSink[] sinks) => To(new LogSinks(sinks));

    /// <inheritdoc cref="To(ILogSink[])"/>
    public static Scope To(LogSinks sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        var previous = Scoped.Value;
        Scoped.Value = sinks;
        return new Scope(previous, sinks);
    }

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);

    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);

    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    public static void Exception(Exception ex, string context) =>
        Write(LogLevel.Error, "{0}: {1}", context, ex.ToString());

    public static void Write(LogLevel level, string format, params object?[] args)
    {
        var target = Target;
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

        target.Write(level, message);
    }

    /// <summary>An open <see cref="To(ILogSink[])"/>; disposing it restores the scope that was open before.</summary>
    public readonly struct Scope(LogSinks? previous, LogSinks sinks) : IDisposable
    {
        /// <summary>The sinks of this scope, with their error count.</summary>
        public LogSinks Sinks => sinks;

        public void Dispose() => Scoped.Value = previous;
    }
}
