namespace Glimmerfold.Game.Core;

/// <summary>
/// Timed periods that their owner counts down in its own Update, from the frame after each began, as a timed wait
/// would: a period that starts in the middle of a run (a shield, a power-up, a bonus) allocates nothing, where a
/// sequence allocates its routine. Periods run side by side; each one ends on its own.
/// </summary>
public sealed class Countdowns
{
    // Float steps of a frame's length may land a hair short of the end; this much counts as there.
    private const float Tolerance = 1e-5f;

    private readonly List<(float Left, int Since)> running = new(4);

    public int Count => running.Count;

    public bool Any => running.Count > 0;

    public void Start(float seconds, int frame) => running.Add((seconds, frame));

    public void Clear() => running.Clear();

    /// <summary>Counts every period down by <paramref name="dt"/>; answers how many ended in this frame.</summary>
    public int Tick(float dt, int frame)
    {
        var ended = 0;
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var (left, since) = running[i];
            if (since == frame)
            {
                continue;
            }

            left -= dt;
            if (left > Tolerance)
            {
                running[i] = (left, since);
                continue;
            }

            running.RemoveAt(i);
            ended++;
        }

        return ended;
    }
}
