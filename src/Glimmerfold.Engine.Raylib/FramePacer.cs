using System.Diagnostics;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// Holds the window to its frame rate on a timeline of deadlines one period apart. It sleeps until shortly before
/// the deadline and spins the rest, because a sleep on a busy machine often wakes a millisecond or more late, which
/// made frames of 17 to 20 ms out of ones that needed 2. A frame that overran its deadline shortens the next wait, so
/// the rate holds; one that fell more than a period behind starts the timeline afresh instead of rushing frames.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How long before the deadline sleeping stops and spinning starts.</summary>
    public static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(2);

    private readonly long period;
    private readonly long margin;
    private readonly Func<long> now;
    private readonly Action<long> sleep;
    private long deadline;

    /// <param name="fps">Frames per second, above 0.</param>
    /// <param name="now">The clock in ticks of <paramref name="frequency"/> per second (the stopwatch by default).</param>
    /// <param name="sleep">Sleeps about this many ticks (the thread by default).</param>
    public FramePacer(int fps, Func<long>? now = null, Action<long>? sleep = null, long frequency = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fps);
        var ticksPerSecond = frequency > 0 ? frequency : Stopwatch.Frequency;
        this.now = now ?? Stopwatch.GetTimestamp;
        this.sleep = sleep ?? (ticks => Thread.Sleep(TimeSpan.FromSeconds((double)ticks / ticksPerSecond)));
        period = ticksPerSecond / fps;
        margin = (long)(SpinMargin.TotalSeconds * ticksPerSecond);
        deadline = this.now();
    }

    /// <summary>Returns at the end of this frame's period: at once when the frame has already run past it.</summary>
    public void Wait()
    {
        deadline += period;
        var t = now();
        if (t >= deadline)
        {
            if (t - deadline > period)
            {
                deadline = t;
            }

            return;
        }

        if (deadline - t > margin)
        {
            sleep(deadline - t - margin);
        }

        while (now() < deadline)
        {
            Thread.SpinWait(20);
        }
    }
}
