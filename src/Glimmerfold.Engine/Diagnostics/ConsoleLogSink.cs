namespace Glimmerfold.Engine.Diagnostics;

/// <summary>Writes log lines to standard error, so standard output stays free for the status line.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level < minimum)
        {
            return;
        }

        // Written in pieces rather than joined first, so a line logged during play makes no new text.
        var error = Console.Error;
        lock (error)
        {
            error.Write(level switch
            {
                LogLevel.Error => "[error] ",
                LogLevel.Warning => "[warn]  ",
                _ => "[info]  ",
            });
            error.WriteLine(message);
        }
    }
}
