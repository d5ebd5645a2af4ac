namespace Glimmerfold.Engine.Diagnostics;

/// <summary>Keeps log lines in memory so tests and the status line can look at them.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly object gate = new();
    // Room for a long session's lines from the start, so a line written during play does not grow the list.
    private readonly List<(LogLevel Level, string Message)> lines = new(1024);
    private readonly List<string> expected = [];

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

    /// <summary>
    /// Declares that error lines containing <paramref name="fragment"/> are part of what is being tested, so
    /// <see cref="UndeclaredErrors"/> leaves them out. Declare before or after the error is written.
    /// </summary>
    public LogCapture Expect(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        lock (gate)
        {
            expected.Add(fragment);
        }

        return this;
    }

    /// <summary>Error lines that no <see cref="Expect"/> declared: in a test, each is a failure.</summary>
    public IReadOnlyList<string> UndeclaredErrors
    {
        get
        {
            lock (gate)
            {
                return lines
                    .Where(l => l.Level == LogLevel.Error && !expected.Any(e => l.Message.Contains(e, StringComparison.Ordinal)))
                    .Select(l => l.Message)
                    .ToArray();
            }
        }
    }

    /// <summary>Throws, listing them, when errors were logged that no <see cref="Expect"/> declared.</summary>
    public void ThrowOnUndeclaredErrors()
    {
        var undeclared = UndeclaredErrors;
        if (undeclared.Count > 0)
        {
            throw new UndeclaredLogErrorsException(undeclared);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
            expected.Clear();
        }
    }
}
