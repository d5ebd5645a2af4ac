/*
 * Runs the program with --autoplay and reads the outcome from its status output and streams. The
 * first three tests play levels: one the bot wins, one left idle, and one of a kind no bot can
 * play. They tell apart status fields that are null from fields that are absent. The last test
 * plays nothing: it writes status files by hand and checks the table that --balance-table makes of
 * them. Seeds are passed to the played runs, and exit code 0 is expected even when a level isn't
 * won or can't be played.
 */
using System.Text.Json;
using Glimmerfold.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>--autoplay: the level's bot (or nobody, --idle) plays a level from its overlay to its end panel.</summary>
public sealed class AutoplayProgramTests
{
    public AutoplayProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Autoplay_presses_play_on_the_main_menu_wins_the_saved_level_and_quits_once_its_end_panel_has_shown()
    {
        using var run = new ProgramRun();

        // The bound is far beyond the session: the session ends it, not the bound.
        Assert.Equal(0, run.Run("--headless", "--autoplay", "--seed", "1", "--seconds", "200", "--status"));

        var status = run.Status();
        var autoplay = status.GetProperty("autoplay");
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Equal("Done", autoplay.GetProperty("phase").GetString());
        Assert.Equal("Level1", autoplay.GetProperty("level").GetString());
        Assert.Equal("run", autoplay.GetProperty("kind").GetString());
        Assert.Equal("steering", autoplay.GetProperty("bot").GetString());
        Assert.Equal("won", autoplay.GetProperty("outcome").GetString());
        // A range, not a number: the test asks for a plausible win, so tuning the level or the bot
        // needn't change it.
        Assert.InRange(autoplay.GetProperty("secondsToWin").GetDouble(), 5, 90);
        Assert.InRange(autoplay.GetProperty("stars").GetInt32(), 1, 3);
        Assert.True(autoplay.GetProperty("coinsEarned").GetInt32() > 0, autoplay.ToString());
        Assert.Contains("WinScene", status.GetProperty("openScenes").EnumerateArray().Select(s => s.GetString()));
        // The bound is 200 seconds, so a session that ran on to it would fail here.
        Assert.True(status.GetProperty("gameSeconds").GetDouble() < 150, "the session did not end with its end panel");
    }

    [Fact]
    public void Autoplay_idle_on_an_obstacle_run_keeps_its_hands_off_and_the_run_is_not_won()
    {
        using var run = new ProgramRun();

        Assert.Equal(0, run.Run("--headless", "--autoplay", "--idle", "--scene", "Level8", "--seed", "2", "--seconds", "400", "--status"));

        var autoplay = run.Status().GetProperty("autoplay");
        Assert.Equal("idle", autoplay.GetProperty("bot").GetString());
        Assert.Equal("obstacle", autoplay.GetProperty("kind").GetString());
        Assert.False(autoplay.GetProperty("won").GetBoolean(), autoplay.ToString());
        // The field is present but null when the level wasn't won, so a reader must not take it
        // for a number.
        Assert.Equal(JsonValueKind.Null, autoplay.GetProperty("secondsToWin").ValueKind);
        Assert.Equal(0, autoplay.GetProperty("stars").GetInt32());
    }

    [Fact]
    public void A_level_of_a_kind_no_bot_plays_ends_the_session_at_once_saying_so_while_idle_still_plays_it()
    {
        using var copy = new ContentCopy();
        // Entry 1 of the table is Level2. The edit is made in a copy of the content, so the
        // checkout stays as it is.
        copy.Edit("tables/levels/LevelDB.json", table => table["data"]![1]!["kind"] = "race");
        using var run = new ProgramRun();

        Assert.Equal(0, run.Run("--content", copy.Root, "--headless", "--autoplay", "--scene", "Level2", "--seed", "1", "--seconds", "200", "--status"));
        var autoplay = run.Status().GetProperty("autoplay");
        Assert.Equal("race", autoplay.GetProperty("kind").GetString());
        // With no bot for the kind, bot is written as null and outcome is left out altogether:
        // nothing was played, which differs from playing and losing.
        Assert.Equal(JsonValueKind.Null, autoplay.GetProperty("bot").ValueKind);
        Assert.False(autoplay.TryGetProperty("outcome", out _), autoplay.ToString());
        Assert.Contains("no bot plays Level2 (kind \"race\")", run.Stderr);
        // Well below the 200-second bound, which shows that the session gave up at once and did
        // not wait it out.
        Assert.True(run.Status().GetProperty("gameSeconds").GetDouble() < 10);

        using var idle = new ProgramRun();
        Assert.Equal(0, idle.Run("--content", copy.Root, "--headless", "--autoplay", "--idle", "--scene", "Level2", "--seed", "1", "--seconds", "400", "--status"));
        // Any outcome will do: the point is that idle play needs no bot and so runs a level of
        // this kind to a result.
        Assert.True(idle.Status().GetProperty("autoplay").TryGetProperty("outcome", out _));
    }

    [Fact]
    public void The_balance_table_has_a_row_for_every_level_of_the_table_and_says_which_were_not_played_or_have_no_bot()
    {
        using var run = new ProgramRun();
        var folder = Path.Combine(run.Folder, "status");
        Directory.CreateDirectory(folder);
        // Writes a file as a run's status output would leave it. The names used below consist of
        // level, seed, and bot or idle.
        void Status(string name, string autoplay) => File.WriteAllText(Path.Combine(folder, name + ".status"), "{\"scene\":\"x\",\"autoplay\":" + autoplay + "}\n");
        Status("Level1.1.bot", """{"level":"Level1","seed":1,"bot":"steering","outcome":"won","won":true,"seconds":10.5,"stars":1,"coinsEarned":9}""");
        Status("Level1.2.bot", """{"level":"Level1","seed":2,"bot":"steering","outcome":"died","won":false,"seconds":30,"stars":0,"coinsEarned":2}""");
        Status("Level1.1.idle", """{"level":"Level1","seed":1,"bot":"idle","outcome":"won","won":true,"seconds":40,"stars":1,"coinsEarned":5}""");
        Status("Level2.1.bot", """{"level":"Level2","seed":1,"bot":null}""");
        Status("Level2.1.idle", """{"level":"Level2","seed":1,"bot":"idle","outcome":"lost","won":false,"seconds":90,"stars":0,"coinsEarned":0}""");
        // Stands for a run that ended early. Its text isn't JSON, so the table must leave the file
        // out, name it on stderr and still exit with 0.
        File.WriteAllText(Path.Combine(folder, "Level3.1.bot.status"), "the run crashed before its status line\n");

        Assert.Equal(0, run.Run("--balance-table", folder));

        var rows = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("| Level", StringComparison.Ordinal)).ToList();
        // The expected levels are read from the table's text by pattern, in file order, so a level
        // added to the content is expected here without an edit.
        var levels = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(Path.Combine(RepoPaths.Content, "tables", "levels", "LevelDB.json")), "\"sceneName\": \"(\\w+)\"")
            .Select(m => m.Groups[1].Value).ToList();
        // A row starts "| Level1 |", so splitting at spaces puts the level's name at index 1.
        // Comparing the lists checks order as well as completeness.
        Assert.Equal(levels, rows.Select(r => r.Split(' ')[1]));
        // One of two bot runs won, hence 0.5 (1/2). Both times are 10.5 s, as the lost run's 30
        // seconds don't count towards winning. The stars tally covers both bot runs, one with 0
        // and one with 1, and the idle run's star isn't in it: its win has a column of its own.
        Assert.Contains("| 0.5 (1/2) | 10.5 s | 10.5 s | wins 1/1 | 0★×1 1★×1 | 2 |", rows[0], StringComparison.Ordinal);
        // The hand-written line for Level2 holds no kind, so the word "run" has to come from the
        // level table. The idle loss is still reported beside the missing bot.
        Assert.Contains("| no bot for run levels yet | — | — | loses 1/1 |", rows[1], StringComparison.Ordinal);
        // Level3 has only the unreadable file, which counts as no run at all.
        Assert.Contains("| not played |", rows[2], StringComparison.Ordinal);
        Assert.Contains("Level3.1.bot.status holds no autoplay status line; left out", run.Stderr);
    }
}
