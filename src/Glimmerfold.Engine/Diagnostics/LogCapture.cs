/*
 * Collects log lines in a list guarded by one lock. Queries filter a copy taken from Lines, so
 * reading can go on while another thread logs.
 */
namespace Glimmerfold.Engine.Diagnostics;

/// <summary>Keeps log lines in memory so tests and the status line can look at them.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            lines.Add((level, message));
        }
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            // The copy is made inside the lock, so a caller can enumerate it during later writes,
            // which it will not show.
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>
    /// Each read copies and filters all lines again; keep the result when looping.
    /// </summary>
    public IReadOnlyList<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();

    public IReadOnlyList<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();

    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
