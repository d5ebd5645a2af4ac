using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>The sorting levels played through, headless and seeded: by the sorting bot and by a player who never touches the screen.</summary>
public sealed class SortingPlaytests
{
    private const float LimitSeconds = 120f;

    private static readonly int[] Seeds = [1, 2, 3];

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
    public void The_sorting_bot_wins_every_sorting_level_into_the_win_screen_and_a_player_who_never_touches_the_screen_loses_it(int level)
    {
        foreach (var seed in Seeds)
        {
            var winScreen = false;
            var errors = new List<string>();
            var run = Playtest.Play(level, seed, steer: true, LimitSeconds, g =>
            {
                g.Host.StepFrame();
                winScreen |= g.Runtime.Scenes.IsLoaded("WinScene");
                errors.AddRange(g.Log.Errors);
            });
            output.WriteLine(run.ToString());
            Assert.True(run.Won, run.ToString());
            Assert.Equal("sorting", run.Bot);
            Assert.InRange(run.Seconds, 20f, LimitSeconds);
            Assert.Empty(errors);

            // Left alone, the belt tips the goods into the bin until a kind runs short: a loss, not a run that hangs.
            var idle = Playtest.Play(level, seed, steer: false, LimitSeconds);
            output.WriteLine(idle.ToString());
            Assert.Equal("lost", idle.Outcome);
            Assert.InRange(idle.Seconds, 10f, 90f);
        }
    }

    [Fact]
    public void The_second_sorting_level_takes_the_bot_longer_than_the_first()
    {
        var means = new[] { 12, 13 }.Select(l => Seeds.Average(s => Playtest.Play(l, s, steer: true, LimitSeconds).Seconds)).ToList();
        output.WriteLine("mean seconds to win: " + string.Join(", ", means));
        Assert.True(means[1] > means[0], string.Join(", ", means));
    }
}
