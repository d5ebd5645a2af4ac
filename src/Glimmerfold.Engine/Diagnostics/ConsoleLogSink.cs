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

        Console.Error.WriteLine(level switch
        {
            LogLevel.Error => "[error] ",
            LogLevel.Warning => "[warn]  ",
            _ => "[info]  ",
        } + message);
    }
}
