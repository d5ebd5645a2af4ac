using Glimmerfold.Engine.Raylib;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>
/// The window's pacing on a clock that the test drives: frames end on a timeline one sixtieth of a second apart
/// although sleeps wake late, an overrun is made up by the next frame, and a stall restarts the timeline.
/// </summary>
public sealed class FramePacerTests
{
    // Microseconds: a 60 fps period is 16,666 of them.
    private const long Frequency = 1_000_000;
    private const long Period = Frequency / 60;

    public static TheoryData<string, long[], long, long[]> Runs => new()
    {
        // Every frame takes 2 ms and every sleep wakes 1.5 ms late (a busy machine): each still ends on its deadline.
        { "sleeps that wake late", [2_000, 2_000, 2_000, 2_000], 1_500, [Period, 2 * Period, 3 * Period, 4 * Period] },

        // The second frame takes 25 ms: it ends late, and the third ends on its own deadline again.
        { "an overrun", [2_000, 25_000, 2_000, 2_000], 0, [Period, Period + 25_000, 3 * Period, 4 * Period] },

        // The second frame stalls for 60 ms: the timeline starts afresh at its end instead of rushing three frames.
        { "a stall", [2_000, 60_000, 2_000, 2_000], 0, [Period, Period + 60_000, (2 * Period) + 60_000, (3 * Period) + 60_000] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Frames_end_on_a_timeline_one_period_apart(string run, long[] work, long oversleep, long[] expectedEnds)
    {
        long clock = 0;
        var pacer = new FramePacer(60, () => clock++, ticks => clock += ticks + oversleep, Frequency);
        var ends = new List<long>();
        foreach (var w in work)
        {
            clock += w;
            pacer.Wait();
            ends.Add(clock);
        }

        // The spin reads the clock, which moves a microsecond a read: a few of them past the deadline at most.
        for (var i = 0; i < ends.Count; i++)
        {
            Assert.True(ends[i] >= expectedEnds[i] && ends[i] <= expectedEnds[i] + 5, $"{run}: frame {i} ended at {ends[i]} µs, not {expectedEnds[i]}");
        }
    }
}
