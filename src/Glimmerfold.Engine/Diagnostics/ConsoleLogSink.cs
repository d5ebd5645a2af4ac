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

        // Written in pieces rather than joined first, so a line logged during play makes no new text. A writer
        // handed in by a caller is not synchronised; lines from two threads must not tear it.
        lock (gate)
        {
            // The console's own writer locks itself for each write: held across both, the line stays whole.
            var to = writer ?? Console.Error;
            lock (to)
            {
                to.Write(level switch
                {
                    LogLevel.Error => "[error] ",
                    LogLevel.Warning => "[warn]  ",
                    _ => "[info]  ",
                });
                to.WriteLine(message);
            }
        }
    }
}
