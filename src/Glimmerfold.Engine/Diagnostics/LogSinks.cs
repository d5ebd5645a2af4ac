namespace Glimmerfold.Engine.Diagnostics;

/// <summary>
/// Where log lines go and how many of them were errors: each runtime has its own (<c>runtime.LogSinks</c>), and
/// code that runs without a runtime opens a set of its own for its lines (<see cref="Log.To(LogSinks)"/>).
/// </summary>
public sealed class LogSinks
{
    private readonly object gate = new();
    private ILogSink[] sinks;
    private int errorCount;

    public LogSinks(IEnumerable<ILogSink>? initial = null)
    {
        sinks = initial is null ? [] : [.. initial];
    }

    /// <summary>Error lines written here since these sinks were made.</summary>
    public int ErrorCount => Volatile.Read(ref errorCount);

    public void Add(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public void Remove(ILogSink sink)
    {
        lock (gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }

    internal void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref errorCount);
        }

        // Copy-on-write: a line being written while a sink is added or removed sees one whole array or the other.
        foreach (var sink in Volatile.Read(ref sinks))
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
