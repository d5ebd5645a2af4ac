namespace Glimmerfold.Engine.Diagnostics;

/// <summary>Receives every formatted log line. Sinks must not throw; a throwing sink is dropped from that line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
