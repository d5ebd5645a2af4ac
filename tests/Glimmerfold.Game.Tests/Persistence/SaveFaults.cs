using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>
/// Faults for a save folder's file operations: stops every write at the <c>killAt</c>-th step it sees, as a
/// kill -9 there would (0: never), runs <see cref="OnStep"/> before each step, and remembers what it saw and on
/// which thread.
/// </summary>
internal sealed class SaveFaults(int killAt = 0) : ISaveFileFaults
{
    private readonly object gate = new();
    private readonly List<(SaveFileStep Step, string File, int Thread)> seen = [];

    /// <summary>Runs before each step on the writer's thread; throw from it to make the step fail.</summary>
    public Action<SaveFileStep, string>? OnStep { get; set; }

    public IReadOnlyList<(SaveFileStep Step, string File, int Thread)> Seen
    {
        get
        {
            lock (gate)
            {
                return [.. seen];
            }
        }
    }

    public bool Before(SaveFileStep step, string path)
    {
        int count;
        lock (gate)
        {
            seen.Add((step, Path.GetFileName(path), Environment.CurrentManagedThreadId));
            count = seen.Count;
        }

        if (count == killAt)
        {
            return false;
        }

        OnStep?.Invoke(step, Path.GetFileName(path));
        return true;
    }
}
