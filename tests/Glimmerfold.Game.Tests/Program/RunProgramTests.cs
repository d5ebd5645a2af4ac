/*
 * Runs the game headless from start to end with timed input scripts and then checks the status
 * line, the saves, the log and the analytics events. Each test keeps one ProgramRun, so its later
 * runs find the saves of the earlier ones in the same data folder. The seed is fixed because the
 * scripts act and expect at set seconds, and a different course of play would miss them. Levels
 * are counted from zero in currLevel and savedLevel but from one in scene names and labels, so
 * Level 4 is 3 in the status.
 */
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>Whole runs of the game, headless with a fixed seed, played by a script that never steers.</summary>
public sealed class RunProgramTests
{
    public RunProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void An_idle_player_wins_level_one_and_the_next_level_is_saved()
    {
        using var run = new ProgramRun();
        var script = run.Script(
            "3.0 click MainMenu:PlayButton",
            "5.0 click Level1:TapArea",
            "59.0 expect-open WinScene");

        // The run lasts one second beyond the script's last expectation, so that expectation falls
        // inside it.
        Assert.Equal(0, run.Run("--headless", "--seconds", "60", "--seed", "1", "--input-script", script, "--status"));
        var status = run.Status();
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        // Winning level 1 moves the index from 0 to 1, which is Level 2, the next one to play.
        Assert.Equal(1, status.GetProperty("currLevel").GetInt32());
        Assert.True(status.GetProperty("runResolved").GetBoolean());

        Assert.Equal(0, run.Run("--print-save", "playerData"));
        // Spaces are removed so that the check does not depend on how the printed JSON is laid
        // out.
        Assert.Contains("\"savedLevel\":1", run.Stdout.Replace(" ", string.Empty, StringComparison.Ordinal));

        // The analytics of the run, one JSON line each, in the events file beside the log.
        var events = File.ReadAllLines(Path.Combine(run.Folder, "data", "logs", "events.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("name").GetString() == "progression")
            .Select(e => (e.GetProperty("parameters").GetProperty("status").GetString(), e.GetProperty("parameters").GetProperty("progression1").GetString(), e.GetProperty("level").GetInt32()));
        // Unlike currLevel, the event's level counts from one, and it stays 1 on completion
        // although the status has by then moved on to the next level.
        Assert.Equal([("start", "Level 1", 1), ("complete", "Level 1", 1)], events);
    }

    [Fact]
    public void A_player_on_the_keyboard_alone_wins_level_one_with_the_arrow_keys_and_space()
    {
        // Each step out is matched by one back, so the avatar ends where the glimmers of level 1 fall.
        using var run = new ProgramRun();
        // Each direction is held for 0.15 s: Left from 6.0 to 6.15 is undone by Right from 6.3 to
        // 6.45, and Up by Down in the same way. Change a hold only together with its partner, or
        // the avatar ends off its starting place.
        var script = run.Script(
            "3.0 press Space",
            "6.0 key-down Left",
            "6.15 key-up Left",
            "6.3 key-down Right",
            "6.45 key-up Right",
            "7.0 key-down Up",
            "7.15 key-up Up",
            "7.3 key-down Down",
            "7.45 key-up Down",
            "8.0 press Space",
            "59.0 expect-open WinScene");

        Assert.Equal(0, run.Run("--headless", "--scene", "Level1", "--seconds", "60", "--seed", "1", "--input-script", script, "--status"));
        var status = run.Status();
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        Assert.True(status.GetProperty("gameStarted").GetBoolean());
        Assert.True(status.GetProperty("runResolved").GetBoolean());
    }

    [Fact]
    public void The_main_menu_s_play_is_pressed_with_tab_and_enter()
    {
        // Five buttons come before Play in reading order: the store and the four along the top.
        using var run = new ProgramRun();
        // Five Tabs pass over the buttons before Play and the sixth lands on it, so a button added
        // ahead of Play needs one more Tab here.
        var script = run.Script(
            "3.0 press Tab",
            "3.1 press Tab",
            "3.2 press Tab",
            "3.3 press Tab",
            "3.4 press Tab",
            "3.5 press Tab",
            "3.7 press Enter",
            "6.0 expect-scene Level1");

        Assert.Equal(0, run.Run("--headless", "--seconds", "6.5", "--seed", "1", "--input-script", script, "--status"));
        var status = run.Status();
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
    }

    [Fact]
    public void An_idle_player_in_endless_mode_dies_pays_once_to_play_on_and_dies_again_to_the_game_over_panel()
    {
        using var run = new ProgramRun();
        // The first Continue popup is accepted at 30.2. The second is left unanswered, so by 80 s
        // its offer must have given way to the game over panel, and the status must report the
        // timeout.
        var script = run.Script(
            "3.0 click GameScene:TapArea",
            "30.0 expect-open Continue",
            "30.2 click Continue:ContinueButton",
            "30.21 click Continue:ContinueButton", // a double click, a frame later: the popup is still closing
            "31.0 expect-closed Continue",
            "80.0 expect-open Continue",
            "80.0 expect-active Continue:GameOverPanel",
            "80.0 expect-inactive Continue:ContinuePanel",
            "80.0 expect-active Continue:MenuButton");

        Assert.Equal(0, run.Run("--headless", "--scene", "GameScene", "--seconds", "81", "--seed", "1", "--input-script", script, "--status"));
        var status = run.Status();
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        Assert.Equal(0, status.GetProperty("health").GetSingle());
        Assert.True(status.GetProperty("runResolved").GetBoolean());
        Assert.True(status.GetProperty("continueTimedOut").GetBoolean());

        // 150 starting coins, one 100-coin continue, and the coins caught on the way.
        Assert.Equal(1, run.Log.Lines.Count(l => l.Message.StartsWith("Progression Fail", StringComparison.Ordinal)));
        var coins = status.GetProperty("coins").GetInt32();
        // Paying once leaves 150 - 100 = 50 coins, plus up to 99 caught on the way. Without the
        // payment the balance would be at least 150, so the upper bound proves the charge.
        Assert.InRange(coins, 50, 149);
        Assert.True(status.GetProperty("bestScore").GetSingle() > 0f);
    }

    [Fact]
    public void After_a_win_the_menu_button_leads_home_and_a_run_left_from_the_pause_popup_counts_a_death()
    {
        using var run = new ProgramRun();
        // The script covers two runs in one session: level 1 won and left through the win scene,
        // then level 2 abandoned from the pause popup. Escape is pressed both before and after
        // level 2 starts, and each time it must open the pause popup and not the exit question.
        var script = run.Script(
            "3.0 click MainMenu:PlayButton",
            "5.0 click Level1:TapArea",
            "59.0 expect-open WinScene",
            "59.5 click WinScene:MenuButton",
            "61.0 expect-scene MainMenu",
            "61.0 expect-closed WinScene",
            "61.0 expect-text MainMenu:LevelLabel \"Level 2\"",
            "61.0 expect-open ItemUnlock", // what the win added to the next piece, over the menu
            "61.2 click ItemUnlock:Canvas/CloseButton",
            "61.5 click MainMenu:PlayButton",
            "64.0 press Escape", // on the start overlay: the pause popup, not the quit question
            "64.5 expect-open PausePopup",
            "64.5 expect-closed ExitPopup",
            "65.0 press Escape", // Resume
            "65.5 expect-closed PausePopup",
            "66.0 click Level2:TapArea",
            "68.0 press Escape",
            "68.5 expect-open PausePopup",
            "68.5 expect-closed ExitPopup",
            "69.0 click PausePopup:PauseMenuButton",
            "69.5 expect-active PausePopup:Confirm",
            "70.0 click PausePopup:LeaveButton",
            "72.0 expect-scene MainMenu",
            "72.0 expect-closed Continue");

        Assert.Equal(0, run.Run("--headless", "--seconds", "73", "--seed", "1", "--input-script", script, "--status"));
        var status = run.Status();
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        Assert.Equal(1, status.GetProperty("deathCount").GetInt32());
        // The index stays where the win put it: leaving level 2 counts as a death but neither
        // advances nor takes back progress.
        Assert.Equal(1, status.GetProperty("currLevel").GetInt32());
        Assert.Equal(1, run.Log.Lines.Count(l => l.Message == "Progression Fail: Level 2"));

        Assert.Equal(0, run.Run("--print-save", "playerData"));
        Assert.Contains("\"savedLevel\":1", run.Stdout.Replace(" ", string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void A_launch_on_level_four_shows_its_own_name_and_goal_and_endless_mode_opens_from_the_menu_once_level_three_is_won()
    {
        using var run = new ProgramRun();
        // The three scripts of this test share one path, because Script rewrites script.txt. Each
        // run therefore has to come before the next Script call.
        var level4 = run.Script(
            "3.0 expect-text Level4:LevelLabel \"Level 4\"",
            "3.0 expect-text Level4:LevelName \"Mirage Mile\"",
            "3.0 expect-text Level4:ScoreText 0/270");
        Assert.Equal(0, run.Run("--headless", "--scene", "Level4", "--seconds", "3.5", "--seed", "1", "--input-script", level4, "--status"));
        var status = run.Status();
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        Assert.Equal(3, status.GetProperty("currLevel").GetInt32());
        Assert.Equal("Mirage Mile", status.GetProperty("levelName").GetString());
        Assert.Equal(0, run.Run("--print-save", "playerData"));
        Assert.Contains("\"savedLevel\":0", run.Stdout.Replace(" ", string.Empty, StringComparison.Ordinal)); // for that launch only

        // The launch on level 4 left the save at 0, so the menu must still hide the endless
        // button.
        var closed = run.Script("3.0 expect-inactive MainMenu:EndlessButton");
        Assert.Equal(0, run.Run("--headless", "--seconds", "3.5", "--seed", "1", "--input-script", closed, "--status"));
        Assert.Empty(run.Status().GetProperty("failedExpectations").EnumerateArray());

        // Three levels won on the same saves.
        using (var game = new GameTestHost(Path.Combine(run.Folder, "data")))
        {
            game.BootToMenu();
            // Index 3 means levels 1 to 3 are won. The host is disposed at the end of this block,
            // before the next run opens the same data folder.
            LevelManager.Instance!.UpdateCurrLevel(3);
        }

        var endless = run.Script(
            "3.0 expect-active MainMenu:EndlessButton",
            "3.2 click MainMenu:EndlessButton",
            "6.0 expect-scene GameScene",
            "6.0 expect-text GameScene:LevelName \"Endless Glimmer\"");
        Assert.Equal(0, run.Run("--headless", "--seconds", "6.5", "--seed", "1", "--input-script", endless, "--status"));
        status = run.Status();
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.True(status.GetProperty("endless").GetBoolean());
        // Endless mode must leave the level index as it was set above.
        Assert.Equal(3, status.GetProperty("currLevel").GetInt32());
    }
}
