/*
 * Feeds made-up runs to BalanceRow and checks its win rate, its percentiles, the figures it names
 * as out of band and the table line it writes. Most cases go through the Row helper, which turns a
 * short list of seconds into bot runs and adds five idle ones. No level is played, so each
 * expected figure can be worked out by hand.
 */
using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>The balance table's figures and how a level is held to its band.</summary>
public sealed class BalanceTableTests
{
    private static readonly LevelBand Band = new() { botWinRate = [0.8f, 1f], secondsToWin = [30f, 120f], idleLoses = true };

    /// <summary>Bot runs as seconds to win (a negative number is a loss), idle wins, and what must be named.</summary>
    public static TheoryData<string, float[], int, string[]> Cases => new()
    {
        { "inside", [40, 50, 60, 70, 80], 0, [] },
        { "too few wins", [40, 50, -1, -1, 80], 0, ["bot win rate 0.6, band 0.8–1"] },
        { "won too fast", [10, 12, 14, 40, 50], 0, ["median time to win 14 s, band 30–120 s"] },
        { "the slow tail", [40, 50, 60, 70, 130], 0, ["90th-percentile time to win 130 s, band 30–120 s"] },
        { "idle wins", [40, 50, 60, 70, 80], 2, ["idle won 2 of 5 seeds, but must lose"] },
        { "no win at all", [-1, -1, -1, -1, -1], 0, ["bot win rate 0, band 0.8–1"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_held_to_its_band_and_each_figure_outside_it_is_named(string what, float[] bot, int idleWins, string[] named)
    {
        var row = Row("run", Band, hasBot: true, bot, idleWins);

        Assert.True(named.SequenceEqual(row.OutOfBand()), what + ": " + string.Join(" | ", row.OutOfBand()));
        Assert.Contains(named.Length == 0 ? "in band" : "**out**", row.Markdown(), StringComparison.Ordinal);
    }

    [Fact]
    public void Idle_runs_that_the_limit_cut_short_are_not_counted_as_losses()
    {
        var level = new LevelData { kind = "enemy", levelName = "Test", band = Band };
        // Built by hand because the Row helper has no way to mark a run as not ended. Only the
        // first run ended, so it alone counts as a loss: 1 of 3, with 2 of 3 never ending.
        var idle = new List<BalanceRun>
        {
            new(1, false, 40f, 0, 0),
            new(2, false, 300f, 0, 0, Ended: false),
            new(3, false, 300f, 0, 0, Ended: false),
        };
        var row = new BalanceRow(1, level, null, [new(1, true, 50f, 1, 0)], idle);

        Assert.Contains("| loses 1/3, never ends 2/3 |", row.Markdown(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_median_and_90th_percentile_are_taken_over_wins_alone_by_nearest_rank()
    {
        var row = Row("run", Band, hasBot: true, [31, 35, -1, 33, 90, 40, 41, 42, 43, 44, 45], idleWins: 0);

        // Ten wins: the fifth and the ninth of them in order.
        Assert.Equal(41f, row.MedianSecondsToWin);
        // In order the wins are 31, 33, 35, 40, 41, 42, 43, 44, 45, 90, so the slowest, 90, lies
        // past the ninth. The loss is left out of the times but counts in the win rate, 10 of 11.
        Assert.Equal(45f, row.P90SecondsToWin);
        Assert.Equal(10f / 11f, row.WinRate);
        Assert.Null(BalanceRow.Percentile([], 0.5f));
    }

    [Fact]
    public void A_level_whose_kind_no_bot_plays_says_so_and_is_judged_by_its_idle_runs_alone()
    {
        var row = Row("race", LevelKinds.DefaultBand("race"), hasBot: false, [], idleWins: 1);

        // With no bot runs the rate is null and not 0, which would have been named as below the
        // band.
        Assert.Null(row.WinRate);
        Assert.Equal(["idle won 1 of 5 seeds, but must lose"], row.OutOfBand());
        Assert.Contains("| race | no bot for race levels yet |", row.Markdown(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_that_teaches_may_be_won_by_an_idle_player_and_an_entry_without_a_band_gets_its_kind_s()
    {
        var teaching = new LevelBand { botWinRate = [0.8f, 1f], secondsToWin = [5f, 60f], idleLoses = false };
        // Five idle wins out of five are accepted because idleLoses is false, and wins of 8 to 12
        // seconds fit a band that begins at 5.
        Assert.Empty(Row("run", teaching, hasBot: true, [8, 9, 10, 11, 12], idleWins: 5).OutOfBand());

        var plain = new LevelData { kind = LevelKinds.Obstacle, levelName = "Plain" };
        Assert.Equal([30f, 120f], plain.DesignedBand().secondsToWin);
        Assert.True(plain.DesignedBand().idleLoses);
    }

    /// <summary>
    /// Zero or more in bot is a win after that many seconds; a negative number is a loss, given 300
    /// seconds. So [40, -1] is a win at 40 for seed 1 and a loss for seed 2. Of the five idle runs,
    /// the first idleWins are won.
    /// </summary>
    private static BalanceRow Row(string kind, LevelBand band, bool hasBot, float[] bot, int idleWins)
    {
        var level = new LevelData { kind = kind, levelName = "Test", band = band };
        var botRuns = bot.Select((s, i) => new BalanceRun(i + 1, s >= 0, s >= 0 ? s : 300f, s >= 0 ? 1 : 0, 10)).ToList();
        var idleRuns = Enumerable.Range(1, 5).Select(i => new BalanceRun(i, i <= idleWins, 300f, 0, 0)).ToList();
        return new BalanceRow(1, level, hasBot ? null : BalanceRow.NoBotFor(level), botRuns, idleRuns);
    }
}
