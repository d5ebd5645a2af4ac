namespace Glimmerfold.Engine.Diagnostics;

/// <summary>
/// Writes log lines to the program's error output (standard error unless another writer is given, as a program
/// run inside a test is), so standard output stays free for the status line.
/// </summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info, TextWriter? writer = null) : ILogSink
{
    private readonly object gate = new();

    public ConsoleLogSink(TextWriter writer)
        : this(LogLevel.Info, writer)
    {
    }

    public void Write(LogLevel level, string message)
    {
        if (level < minimum)
        {
            return;
        }

        var prefix = level switch
        {
            LogLevel.Error => "[error] ",
            LogLevel.Warning => "[warn]  ",
            _ => "[info]  ",
        };

        // A writer handed in by a caller is not synchronised; lines from two threads must not tear it.
        lock (gate)
        {
            if (writer is not null)
            {
                // A caller's writer takes whole lines.
                writer.WriteLine(prefix + message);
                return;
            }

            // The console is written in pieces rather than a line joined first, so a line logged during play
            // makes no new text; its writer locks itself for each write, so holding it across both keeps the line
            // whole.
            var error = Console.Error;
            lock (error)
            {
                error.Write(prefix);
                error.WriteLine(message);
            }
        }
    }
}
