/*
 * Drives a simulated game with clicks, key presses and stepped frames, and checks where the player
 * ends up on leaving or pausing a level. Most tests begin with StartRun, which goes from the menu
 * into a started level 1; the start overlay test stops short of the tap, because it needs a level
 * whose run has not begun. Each step waits for a scene to load or unload before the state is read,
 * and often lets half a second pass so that a popup has settled before the next click. Every test
 * ends by checking that the error log is empty.
 */
using Glimmerfold.Engine.Input;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Levels;

/// <summary>The ways out of a level: the pause popup, leaving a run from it, and the win panel's menu button.</summary>
public sealed class WaysOutTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the output is handed over again before
    /// each one.
    /// </summary>
    public WaysOutTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Escape_in_a_running_level_opens_the_pause_popup_where_time_stands_still_until_resume()
    {
        using var game = new GameTestHost();
        var level = StartRun(game);
        var player = game.Runtime.FindObjectOfType<PlayerController>()!;
        Assert.True(player.playerActive);

        game.PressKey(Key.Escape);
        Assert.True(game.StepUntilLoaded(SceneNames.PausePopup));
        Assert.False(game.IsLoaded(SceneNames.ExitPopup));
        // StepUntilLoaded only waits for the scene itself; two more frames pass before the freeze
        // is checked.
        game.Host.StepFrames(2);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.False(player.playerActive);
        var before = game.GameSeconds;
        // A full second of frames is stepped and the game clock must be exactly equal afterwards,
        // so a single frame's worth of time getting through would fail the test.
        game.Host.StepSeconds(1f);
        Assert.Equal(before, game.GameSeconds);
        Assert.Equal("Level 1", game.Find<Engine.UI.Text>(SceneNames.PausePopup, "Canvas/Panel/LevelNumber").text);
        Assert.Equal("Meadow Run", game.Find<Engine.UI.Text>(SceneNames.PausePopup, "Canvas/Panel/LevelName").text);

        game.PressKey(Key.Escape); // the back key presses Resume
        Assert.True(game.StepUntilLoaded(SceneNames.PausePopup, loaded: false));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.True(player.playerActive);
        // The level is still loaded and its run still in progress, so Resume went on with the same
        // run instead of restarting it.
        Assert.True(game.IsLoaded(level));
        Assert.True(game.Game.RunInProgress);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Settings_opened_over_the_pause_popup_leave_the_run_paused_when_they_close()
    {
        using var game = new GameTestHost();
        StartRun(game);
        var player = game.Runtime.FindObjectOfType<PlayerController>()!;
        game.Click("PauseButton");
        Assert.True(game.StepUntilLoaded(SceneNames.PausePopup));
        game.Host.StepSeconds(0.5f); // the entrance has played

        game.Click("PausePopup:PauseSettingsButton");
        Assert.True(game.StepUntilLoaded(SceneNames.Settings));
        game.Host.StepSeconds(0.5f);
        game.PressKey(Key.Escape); // Done, the top of the back stack
        Assert.True(game.StepUntilLoaded(SceneNames.Settings, loaded: false));
        // One press of the back key closes one layer: Settings goes, the popup beneath stays, and
        // time must still be frozen under it.
        Assert.True(game.IsLoaded(SceneNames.PausePopup));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.False(player.playerActive);

        game.Click("PausePopup:ResumeButton");
        Assert.True(game.StepUntilLoaded(SceneNames.PausePopup, loaded: false));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.True(player.playerActive);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Leaving_a_run_from_the_pause_popup_asks_first_then_loses_the_run_like_a_death()
    {
        using var game = new GameTestHost();
        StartRun(game);
        // Collects each value the event raises, so the later comparison with a single false checks
        // the count as well as the result: ending the run twice would give two entries.
        var ends = new List<bool>();
        GameManager.OnGameEnd.Add(ends.Add);
        game.Click("PauseButton");
        Assert.True(game.StepUntilLoaded(SceneNames.PausePopup));
        game.Host.StepSeconds(0.5f);

        // Asked, then taken back twice: by Stay and by the back key.
        var confirm = game.Runtime.FindObject("PausePopup:Canvas/Confirm")!;
        // Both ways of taking the question back must return to the same open popup, so the
        // question is opened once for each.
        game.Click("PausePopup:PauseMenuButton");
        Assert.True(confirm.ActiveSelf);
        game.Host.StepSeconds(0.5f);
        game.Click("PausePopup:StayButton");
        Assert.False(confirm.ActiveSelf);
        game.Click("PausePopup:PauseMenuButton");
        game.Host.StepSeconds(0.5f);
        game.PressKey(Key.Escape);
        Assert.False(confirm.ActiveSelf);
        Assert.True(game.IsLoaded(SceneNames.PausePopup));
        // Asking alone costs nothing: the death is counted only once LeaveButton is clicked.
        Assert.Equal(0, game.Game.CurrDeathCount);

        game.Click("PausePopup:PauseMenuButton");
        game.Host.StepSeconds(0.5f);
        game.Click("PausePopup:LeaveButton");
        Assert.True(game.StepUntilLoaded(SceneNames.MainMenu));
        game.Host.StepFrames(2);
        Assert.False(game.IsLoaded("Level1"));
        // The run is lost like a death, yet the player asked to go, so the continue screen must
        // not be offered.
        Assert.False(game.IsLoaded(SceneNames.Continue));
        Assert.Equal(1, game.Game.CurrDeathCount);
        Assert.True(game.Game.GameHasResolved);
        Assert.False(game.Game.IsWinResult);
        Assert.Equal([false], ends);
        Assert.Equal(1, game.Log.Lines.Count(l => l.Message == "Progression Fail: Level 1"));
        Assert.Equal(0, SaveManager.CurrentPlayerSave!.savedLevel); // no reward: the level stays
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Leaving_from_the_start_overlay_goes_to_the_menu_without_a_death_and_resume_keeps_the_avatar_still()
    {
        using var game = new GameTestHost();
        // StartRun would tap the overlay and start the run, so this test makes its own way into
        // the level.
        game.BootToMenu();
        game.Click("MainMenu:PlayButton");
        Assert.True(game.StepUntilLoaded("Level1"));
        var player = game.Runtime.FindObjectOfType<PlayerController>()!;

        // At once, while the level's start spinner still covers it: the cover goes on time all the same.
        game.PressKey(Key.Escape);
        Assert.True(game.StepUntilLoaded(SceneNames.PausePopup));
        game.Host.StepSeconds(1f);
        Assert.False(game.IsLoaded(SceneNames.LoadingSpinnerScene));
        game.Click("PausePopup:ResumeButton");
        Assert.True(game.StepUntilLoaded(SceneNames.PausePopup, loaded: false));
        Assert.False(player.playerActive); // the run has not started: only the overlay's tap starts it

        game.PressKey(Key.Escape);
        Assert.True(game.StepUntilLoaded(SceneNames.PausePopup));
        game.Host.StepSeconds(0.5f);
        // With no run started there is nothing to lose: this one click leads straight to the menu,
        // without the question and its LeaveButton.
        game.Click("PausePopup:PauseMenuButton");
        Assert.True(game.StepUntilLoaded(SceneNames.MainMenu));
        Assert.Equal(0, game.Game.CurrDeathCount);
        Assert.False(game.Log.Contains("Progression Fail"));
        Assert.Empty(game.Log.Errors);
    }

    [Theory]
    [InlineData("the menu button")]
    [InlineData("the back key")]
    public void The_win_panel_leads_to_the_main_menu_and_never_opens_a_level_unasked(string way)
    {
        using var game = new GameTestHost();
        StartRun(game);
        // Resolves the run as won directly, so the test reaches the win panel without playing the
        // level.
        game.Game.ResolveGame(true);
        Assert.True(game.StepUntilLoaded(SceneNames.WinScene));
        game.Host.StepSeconds(0.5f);

        if (way == "the back key")
        {
            game.PressKey(Key.Escape);
        }
        else
        {
            game.Click("WinScene:MenuButton");
        }

        Assert.True(game.StepUntilLoaded(SceneNames.MainMenu));
        // Gives a level that opens by itself time to show up; checked at once, the next assertion
        // could pass too early.
        game.Host.StepSeconds(0.5f);
        Assert.False(game.IsLoaded("Level2"));
        // The win still counts: the menu already names level 2, although that level has not been
        // opened.
        Assert.Equal("Level 2", game.Find<Engine.UI.Text>(SceneNames.MainMenu, "Canvas/LevelLabel").text);
        Assert.Equal(0, game.Game.CurrDeathCount);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>Plays from the menu into level 1 and taps its overlay; returns the level's scene once the run is on.</summary>
    private static string StartRun(GameTestHost game)
    {
        game.BootToMenu();
        game.Click("MainMenu:PlayButton");
        Assert.True(game.StepUntilLoaded("Level1"));
        // The tap area may still be covered right after loading. The start overlay test shows that
        // the spinner is gone after one second, so the tap waits as long.
        game.Host.StepSeconds(1f);
        game.Click("TapArea");
        // Asserting here makes a run that does not start within two seconds fail in the set-up,
        // not in some later check.
        Assert.True(game.Host.StepUntil(() => LevelManager.Instance!.GameStarted, 2f));
        return "Level1";
    }
}
