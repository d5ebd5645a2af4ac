/*
 * Checks the game manager's rules for the back key, the time check, the end of a run, the rating
 * cooldown and the time scale, on scenes built in code. A scene made by CodeGame holds a bare root
 * object, so a popup opened here brings no buttons or scripts of its own. Back-key tests register
 * buttons through MakeBackButton, mark the game as loaded and then press Escape through Press,
 * which also steps the frames that the press and its release need.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Menus;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

public sealed class GameManagerTests
{
    public GameManagerTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Back_key_presses_the_newest_registered_button_then_the_earlier_one()
    {
        using var game = new CodeGame(true, "ExitPopup");
        ShowLoadingScreen(game);
        var presses = new List<string>();
        var first = MakeBackButton(game.Runtime, "First", presses);
        var second = MakeBackButton(game.Runtime, "Second", presses);
        game.Game!.SetGameLoaded(true);

        Press(game, Key.Escape);
        Assert.Equal(["Second"], presses);

        // Deactivating the object withdraws its registration, so the next press falls to the
        // button registered before it.
        second.GameObject.SetActive(false); // its popup closed
        Press(game, Key.Escape);
        Assert.Equal(["Second", "First"], presses);

        first.GameObject.SetActive(false);
        Press(game, Key.Escape);
        Assert.True(game.Scenes.IsSceneOpen("ExitPopup"));
        game.Host.StepFrames(6);
        // The code-built popup registers no back button, so this press again finds none and
        // reaches the point where the exit popup would be opened. Only the check for an already
        // open scene stops a second copy.
        Press(game, Key.Escape); // opening it again is not attempted while it is open
        Assert.Empty(game.Host.Log.Warnings);
        Assert.Equal(1, game.LoadedCount("ExitPopup"));
    }

    [Fact]
    public void Back_key_is_ignored_while_booting_and_on_a_button_that_cannot_be_pressed()
    {
        using var game = new CodeGame(true, "ExitPopup");
        ShowLoadingScreen(game);
        var presses = new List<string>();
        var button = MakeBackButton(game.Runtime, "Only", presses);

        // The button is registered but the game is not yet marked as loaded, so the press must be
        // dropped and not saved up for later.
        Press(game, Key.Escape);
        Assert.Empty(presses);

        game.Game!.SetGameLoaded(true);
        button.interactable = false;
        Press(game, Key.Escape);
        Assert.Empty(presses);
        // A button that cannot be pressed still holds the back key: the press neither clicks it
        // nor falls through to the exit popup.
        Assert.False(game.Scenes.IsSceneOpen("ExitPopup"));
    }

    [Fact]
    public void A_back_registration_without_a_button_never_pops_another_popups_button()
    {
        using var game = new CodeGame(true);
        game.Host.Log.Expect("No back button at Stray");
        var presses = new List<string>();
        MakeBackButton(game.Runtime, "Registered", presses);
        var stray = game.Runtime.CreateObject("Stray");
        // The object is active and has no Button, so the component reports the error as soon as it
        // is added.
        stray.AddComponent<AddAsBackButton>();

        Assert.Equal("No back button at Stray", Assert.Single(game.Host.Log.Errors));
        // Withdrawing a registration that was never made must leave the list alone; taking off the
        // newest entry blindly would remove the button of "Registered".
        stray.SetActive(false);

        game.Game!.SetGameLoaded(true);
        Press(game, Key.Escape);
        Assert.Equal(["Registered"], presses);
    }

    [Fact]
    public void A_failed_time_check_marks_no_network_before_opening_its_popup()
    {
        using var game = new CodeGame(true, "NoConnectionPopup");
        game.Host.Log.Expect("No time server set");
        game.Game!.dontContactServer = false;
        // A blank address counts as no server at all, so the check fails without any network being
        // involved.
        game.Game.timeServer = " ";
        game.Game.CheckTime();

        Assert.Equal(AppState.NoNet, game.Game.CurrAppState);
        Assert.True(game.Scenes.IsSceneOpen("NoConnectionPopup"));
        Assert.Contains("No time server set!", game.Host.Log.Errors);
    }

    [Fact]
    public void A_run_resolves_once_and_each_loss_counts_a_death()
    {
        using var game = new CodeGame(true, "WinScene", "Continue");
        var ends = new List<bool>();
        GameManager.OnGameEnd.Add(ends.Add);

        game.Game!.ResolveGame(false);
        // The run is already resolved, so the opposite result is ignored: no second event is
        // raised and the loss stands until ResetResolve.
        game.Game.ResolveGame(true);
        Assert.Equal([false], ends);
        Assert.True(game.Scenes.IsSceneOpen("Continue"));

        game.Game.ResetResolve();
        game.Game.ResolveGame(false);
        // Two losses make two deaths; the ignored call in between adds nothing.
        Assert.Equal(2, game.Game.CurrDeathCount);

        game.Game.ResetResolve();
        game.Game.ResolveGame(true);
        Assert.True(game.Game.IsWinResult);
        Assert.True(game.Scenes.IsSceneOpen("WinScene"));
        Assert.Equal([false, false, true], ends);
    }

    [Fact]
    public void Rating_popup_waits_for_its_cooldown_unless_the_cheat_ignores_it()
    {
        using var game = new CodeGame(true, ButtonFunc.RatingPopup);
        var func = game.Runtime.CreateObject("Button").AddComponent<ButtonFunc>();

        func.OpenPopup(ButtonFunc.RatingPopup); // the cooldown starts full
        Assert.True(game.Scenes.IsSceneOpen(ButtonFunc.RatingPopup));
        // Lets the popup finish loading before it is closed. Opening it has restarted the
        // cooldown, and ten frames are far too few to fill it again, so the next call is refused.
        game.Host.StepFrames(10);
        game.Scenes.CloseSceneAsync(ButtonFunc.RatingPopup);

        func.OpenPopup(ButtonFunc.RatingPopup);
        Assert.False(game.Scenes.IsSceneOpen(ButtonFunc.RatingPopup));

        game.Game!.cheatManager = game.Runtime.CreateObject("Cheats").AddComponent<CheatManager>();
        game.Game.cheatManager.ignoreRatingCooldown = true;
        func.OpenPopup(ButtonFunc.RatingPopup);
        Assert.True(game.Scenes.IsSceneOpen(ButtonFunc.RatingPopup));
    }

    [Fact]
    public void Time_scale_changes_keep_the_physics_steps_per_scaled_second()
    {
        using var game = new CodeGame(true);
        // Read before the change, as the unscaled base. With a step of 0.02, a scale of 0.5 must
        // give 0.01, so one scaled second still holds 50 physics steps.
        var step = game.Game!.gameFixedDeltaTime;

        GameManager.ChangeTimeScale(0.5f);

        Assert.Equal(0.5f, game.Runtime.Time.TimeScale);
        Assert.Equal(step * 0.5f, game.Runtime.Time.FixedDeltaTime, 6);
    }

    /// <summary>
    /// The game manager opens the loading screen as the single scene when it starts; buttons made before it lands
    /// would be swept away with the scene they were made in.
    /// </summary>
    private static void ShowLoadingScreen(CodeGame game) =>
        Assert.True(game.Host.StepUntil(() => game.Runtime.Scenes.IsLoaded(SceneController.LoadingScreenScene), 1f));

    private static Button MakeBackButton(Runtime runtime, string name, List<string> presses)
    {
        var obj = runtime.CreateObject(name);
        // Components are added while the object is inactive, so the registration happens at the
        // final SetActive(true), when the Button and its listener are already in place.
        obj.SetActive(false);
        var button = obj.AddComponent<Button>();
        button.onClick.AddListener(() => presses.Add(name));
        obj.AddComponent<AddAsBackButton>();
        obj.SetActive(true);
        return button;
    }

    private static void Press(CodeGame game, Key key)
    {
        // The release lands a frame later; a press right after it would not read as a new press.
        game.Host.Input.PressKey(key);
        game.Host.StepFrames(2);
    }
}
