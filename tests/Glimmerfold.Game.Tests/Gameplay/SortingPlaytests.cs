using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>The sorting levels played through, headless and seeded: by a player who sorts and by one who never touches the screen.</summary>
public sealed class SortingPlaytests
{
    private const float LimitSeconds = 90f;

    private readonly ITestOutputHelper output;

    public SortingPlaytests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    /// <summary>The sorting levels, in play order.</summary>
    public static TheoryData<int> SortingLevels => [12, 13];

    [Theory]
    [MemberData(nameof(SortingLevels))]
    public void A_player_who_sorts_wins_every_sorting_level_and_one_who_never_touches_the_screen_loses_it(int level)
    {
        foreach (var seed in new[] { 1, 2, 3 })
        {
            var run = SortingBot.Play(level, seed, sort: true, LimitSeconds);
            output.WriteLine(run.ToString());
            Assert.True(run.Won, run.ToString());

            // Left alone, the belt tips the goods into the bin until a kind runs short: a loss, not a run that hangs.
            var idle = SortingBot.Play(level, seed, sort: false, LimitSeconds);
            output.WriteLine(idle.ToString());
            Assert.True(idle.Died, idle.ToString());
            Assert.InRange(idle.Seconds, 5f, 60f);
        }
    }
}
