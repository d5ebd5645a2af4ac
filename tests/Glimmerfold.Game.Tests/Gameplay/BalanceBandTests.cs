/*
 * Plays the levels of the content table with the bot and with an idle player, and fails a level
 * whose results leave its band. The table is read once to name the cases and again in each case to
 * find the level. The runs of a case go in parallel, are sorted, and are split by player into one
 * BalanceRow, which does the judging.
 */
using System.Collections.Concurrent;
using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// Every level of the level table, played as tools/balance.sh plays it but over a few seeds, stays inside the band
/// its entry declares (or its kind's): the bot's win rate, its time to win, and an idle player's outcome.
/// </summary>
public sealed class BalanceBandTests
{
    private static readonly int[] Seeds = [1, 2, 3];

    private readonly ITestOutputHelper output;

    public BalanceBandTests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    /// <summary>
    /// One case for each table entry, so a level added to the table is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> TableLevels => [.. Table().data.Select(l => l.sceneName)];

    [Theory]
    [MemberData(nameof(TableLevels))]
    public void Each_level_stays_inside_its_balance_band(string scene)
    {
        var levels = Table().data;
        var number = levels.FindIndex(l => l.sceneName == scene) + 1;
        var level = levels[number - 1];
        var hasBot = LevelBots.Plays(level.kind);
        // True steers with the bot, false leaves the player idle. Three seeds make 6 runs for a
        // kind that a bot plays and 3 for one that none does.
        var modes = hasBot ? new[] { true, false } : [false];
        var runs = new ConcurrentBag<AutoplayResult>();
        Parallel.ForEach(Seeds.SelectMany(seed => modes.Select(steer => (seed, steer))), run =>
            runs.Add(Playtest.PlayScene(scene, run.seed, run.steer, AutoplayDriver.DefaultLimitSeconds)));
        // Parallel runs finish in any order; sorting puts the bot's runs first, by seed, so the
        // output reads the same each time.
        var played = runs.OrderBy(r => r.Idle).ThenBy(r => r.Seed).ToList();
        foreach (var run in played)
        {
            output.WriteLine(run.ToString());
        }

        var row = new BalanceRow(
            number,
            level,
            hasBot ? null : BalanceRow.NoBotFor(level),
            [.. played.Where(r => !r.Idle).Select(BalanceRun.Of)],
            [.. played.Where(r => r.Idle).Select(BalanceRun.Of)]);
        output.WriteLine(BalanceTable.Markdown([row]));
        Assert.True(row.OutOfBand().Count == 0, $"{scene} \"{level.levelName}\" is outside its band over seeds {string.Join(", ", Seeds)}: {string.Join("; ", row.OutOfBand())}");
    }

    private static LevelDatabase Table()
    {
        // The content types are registered before the table is read, so that its entries can be
        // matched to their classes.
        ContentTypes.Register(typeof(LevelDatabase).Assembly);
        return new ContentDatabase(GameTestHost.ContentRoot).GetTable<LevelDatabase>("LevelDB")
            ?? throw new InvalidOperationException("no level table");
    }
}
