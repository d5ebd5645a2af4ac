/*
 * Plays the menu scenes through a booted game: the tests click buttons by scene and name or press
 * keys, step frames until a scene is loaded or gone, and then read texts, settings, saves and the
 * log. Most of them start with BootToMenu and open popups with the menu's own buttons, while
 * OpenPopup opens a scene directly. The last test needs no game and builds a MainMenuController by
 * hand on a bare host. RecordingLinks takes the place of the link opener, so the addresses a
 * button opens can be compared.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Menus;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

public sealed class MenuTests
{
    public MenuTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Settings_shows_the_version_the_program_is_built_as()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        game.Click("MainMenu:SettingsButton");
        Assert.True(game.StepUntilLoaded(SceneNames.Settings));

        // Compared with the build's own version and not with a literal, so the test holds when the
        // version changes.
        Assert.Equal(Program.PackageBuild.Version, game.Find<Text>(SceneNames.Settings, "Canvas/Panel/Version").text);
    }

    [Fact]
    public void Settings_pauses_the_game_behind_it_and_its_switches_survive_a_restart()
    {
        // Both hosts below use this one folder, which is what makes the second a restart of the
        // first. The Guid keeps runs apart, and the finally block removes the folder even when an
        // assertion fails.
        var data = Path.Combine(Path.GetTempPath(), "glimmerfold-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameTestHost(data))
            {
                game.BootToMenu();
                // A scale that is neither 0 nor 1, so the checks can tell pausing (0) and closing
                // (1) from a scale that was left alone or put back.
                GameManager.ChangeTimeScale(0.5f);
                game.Click("MainMenu:SettingsButton");
                Assert.True(game.StepUntilLoaded(SceneNames.Settings));
                game.Host.StepFrames(2);
                Assert.Equal(0f, game.Runtime.Time.TimeScale);
                var before = game.GameSeconds;
                // The host goes on stepping for a second while the time scale is 0, so only the
                // game's own clock may stand still.
                game.Host.StepSeconds(1f);
                Assert.Equal(before, game.GameSeconds); // game time stands still behind the popup

                game.Host.StepSeconds(0.5f); // the entrance has played
                game.Click("Settings:MusicToggle");
                // The default passed is 1, so a 0 can only come from a stored value and not from a
                // missing key.
                Assert.Equal(0, game.Runtime.Settings.GetInt(SettingKeys.Music, 1));
                Assert.Equal(-80f, game.Runtime.GetSystem<Glimmerfold.Engine.Audio.AudioSystem>()!.Mixer.FindGroup("Music")!.VolumeDb); // applied at once

                game.PressKey(Key.Escape); // the back key presses Done
                Assert.True(game.StepUntilLoaded(SceneNames.Settings, loaded: false));
                Assert.Equal(1f, game.Runtime.Time.TimeScale); // whatever was set before the popup
            }

            using (var again = new GameTestHost(data))
            {
                again.BootToMenu();
                // Read before the settings are opened, so the stored switch must have been applied
                // during the boot and not by the popup.
                Assert.Equal(-80f, again.Runtime.GetSystem<Glimmerfold.Engine.Audio.AudioSystem>()!.Mixer.FindGroup("Music")!.VolumeDb);
                again.Click("MainMenu:SettingsButton");
                Assert.True(again.StepUntilLoaded(SceneNames.Settings));
                again.Host.StepFrames(2);
                Assert.Equal(0, again.Find<Toggler>(SceneNames.Settings, "Canvas/Panel/MusicRow/MusicToggle").IsOnAsInt);
                // The switch nobody touched is still on, so the 0 above belongs to the music
                // alone.
                Assert.Equal(1, again.Find<Toggler>(SceneNames.Settings, "Canvas/Panel/SfxRow/SfxToggle").IsOnAsInt);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The text of a rule is also the key of its case in the switch, so the two must match to the
    /// letter. A text without a case fails in the default branch instead of passing with nothing
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("stored SFX 5 keeps the authored switch and stays on")]
    [InlineData("a second rating popup within the cooldown is refused")]
    [InlineData("a message icon is shown; default keeps the authored one")]
    [InlineData("a message popup opened without a message shows empty texts")]
    [InlineData("the blocker keeps the player off for one release after a UI opened")]
    [InlineData("no high score shows 0 and saves 0")]
    public void Menu_rules(string rule)
    {
        using var game = new GameTestHost();
        var seen = new List<bool>();
        Action<bool> listener = seen.Add;
        switch (rule)
        {
            case "stored SFX 5 keeps the authored switch and stays on":
                // Stored before the boot, so that starting the game already meets the odd value.
                // The mixer group must then be at 0 dB, its level unchanged, and not at the -80 of
                // a group switched off.
                game.Runtime.Settings.SetInt(SettingKeys.Sfx, 5);
                game.BootToMenu();
                Assert.Equal(0f, game.Runtime.GetSystem<Glimmerfold.Engine.Audio.AudioSystem>()!.Mixer.FindGroup("SFX")!.VolumeDb);
                OpenPopup(game, SceneNames.Settings);
                var sfx = game.Find<Toggler>(SceneNames.Settings, "Canvas/Panel/SfxRow/SfxToggle");
                Assert.True(sfx.isOn); // authored on, and 5 is neither 0 nor 1
                break;

            case "a second rating popup within the cooldown is refused":
                game.BootToMenu();
                game.Click("MainMenu:RateButton");
                Assert.True(game.StepUntilLoaded(SceneNames.RatingPopup));
                game.Host.StepSeconds(0.5f);
                game.Click("RatingPopup:LaterButton");
                Assert.True(game.StepUntilLoaded(SceneNames.RatingPopup, loaded: false));
                Assert.False(game.Game.HasRated);
                // Later still saves a state, 1, although HasRated stays false. The load has to
                // succeed as well, so a missing save fails here.
                Assert.True(SaveManager.TryLoadOrKeepAside<int>(SaveKeys.RateState, out var state) && state == 1);
                game.Click("MainMenu:RateButton");
                // A refusal gives nothing to wait for, so a few frames pass in which a popup could
                // appear before its absence is checked.
                game.Host.StepFrames(5);
                Assert.False(game.IsLoaded(SceneNames.RatingPopup)); // 90 s have not passed
                break;

            case "a message icon is shown; default keeps the authored one":
                game.BootToMenu();
                // SetMsgPopup both sets the message and opens the popup, so no click or OpenPopup
                // is needed before waiting for the scene.
                game.Game.SetMsgPopup("Hello", "World", "checkIcon");
                Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup));
                game.Host.StepFrames(2);
                Assert.Equal("Hello", game.Find<Text>(SceneNames.MessagePopup, "Canvas/Panel/Header").text);
                Assert.Equal(game.Game.GetIcon("checkIcon"), game.Find<Image>(SceneNames.MessagePopup, "Canvas/Panel/Icon").sprite);
                game.Click("MessagePopup:OkButton");
                Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup, loaded: false));
                // The second message follows one that had an icon, so this also shows that the
                // earlier icon is not carried over.
                game.Game.SetMsgPopup("Plain", "No icon", IconIds.NoIcon);
                Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup));
                game.Host.StepFrames(2);
                Assert.Equal("icons/default", game.Find<Image>(SceneNames.MessagePopup, "Canvas/Panel/Icon").sprite!.Name);
                break;

            case "a message popup opened without a message shows empty texts":
                game.BootToMenu();
                // Opened past SetMsgPopup, so the popup finds no message to show.
                OpenPopup(game, SceneNames.MessagePopup);
                Assert.Equal(string.Empty, game.Find<Text>(SceneNames.MessagePopup, "Canvas/Panel/Header").text);
                Assert.Equal(string.Empty, game.Find<Text>(SceneNames.MessagePopup, "Canvas/Panel/Content").text);
                Assert.Equal("icons/default", game.Find<Image>(SceneNames.MessagePopup, "Canvas/Panel/Icon").sprite!.Name);
                break;

            case "the blocker keeps the player off for one release after a UI opened":
                game.BootToMenu();
                var blocker = game.Runtime.CreateObject("Blocker").AddComponent<PlayerButtonBlocker>();
                GameManager.OnPlayerActive.Add(listener);
                // The flag uses up one ActivatePlayer: the first call clears hasOpenedUi and
                // raises nothing, the second raises true. DisablePlayer then raises false, which
                // makes the list true, false.
                blocker.SetHasOpenUi(true);
                blocker.ActivatePlayer();
                Assert.Empty(seen);
                Assert.False(blocker.hasOpenedUi);
                blocker.ActivatePlayer();
                Assert.Equal([true], seen);
                blocker.DisablePlayer();
                Assert.Equal([true, false], seen);
                // OnPlayerActive is reached through the class and not through this game, so the
                // listener is taken off by hand and does not stay behind for whatever runs next.
                GameManager.OnPlayerActive.Remove(listener);
                break;

            case "no high score shows 0 and saves 0":
                // This has to come before the boot: once the menu is up a save with 0 exists, as
                // the load below shows, and its absence could no longer be seen.
                Assert.False(SaveManager.HasFile(SaveKeys.Highscore));
                game.BootToMenu();
                Assert.Equal("0", game.Find<Text>(SceneNames.MainMenu, "Canvas/HighScore").text);
                Assert.True(SaveManager.TryLoadOrKeepAside<float>(SaveKeys.Highscore, out var best) && best == 0f);
                break;

            default:
                Assert.Fail("no such rule: " + rule);
                break;
        }

        Assert.Empty(game.Log.UndeclaredErrors);
    }

    [Fact]
    public void Every_menu_button_does_its_part_and_nothing_logs_an_error()
    {
        var links = new RecordingLinks();
        {
            // The recorder is registered while the host is being configured, so the buttons reach
            // it as their ILinkOpener and no browser is involved.
            using var game = new GameTestHost(configure: rt => rt.Services.Set<ILinkOpener>(links));
            game.BootToMenu();

            game.Click("MainMenu:SettingsButton");
            Assert.True(game.StepUntilLoaded(SceneNames.Settings));
            game.Host.StepSeconds(0.5f);
            game.Click("Settings:TermsButton");
            game.Click("Settings:PrivacyButton");
            // The whole list is compared, so this also proves the order and that nothing opened a
            // link earlier.
            Assert.Equal(["https://glimmerfold.example/terms", "https://glimmerfold.example/privacy"], links.Opened);
            // Each switch is clicked twice, which works it both ways and leaves it as it was.
            foreach (var toggle in new[] { "SfxToggle", "MusicToggle", "VibrateToggle" })
            {
                game.Click("Settings:" + toggle);
                game.Click("Settings:" + toggle);
            }

            game.Click("Settings:CloseButton");
            Assert.True(game.StepUntilLoaded(SceneNames.Settings, loaded: false));

            game.Click("MainMenu:RateButton");
            Assert.True(game.StepUntilLoaded(SceneNames.RatingPopup));
            game.Host.StepSeconds(0.5f);
            game.Click("RatingPopup:RateButton");
            Assert.True(game.StepUntilLoaded(SceneNames.RatingPopup, loaded: false));
            // The list still begins with the terms and privacy links, so only the newest entry is
            // the rating's.
            Assert.Equal(GameManager.googleGameLink, links.Opened[^1]);
            Assert.True(game.Game.HasRated);

            game.Click("MainMenu:ExitButton");
            Assert.True(game.StepUntilLoaded(SceneNames.ExitPopup));
            game.Host.StepSeconds(0.5f);
            game.Click("ExitPopup:StayButton");
            Assert.True(game.StepUntilLoaded(SceneNames.ExitPopup, loaded: false));

            game.Click("MainMenu:TokenButton");
            Assert.True(game.StepUntilLoaded(SceneNames.ZRBLogin));
            game.Host.StepSeconds(0.5f);
            game.PressKey(Key.Escape);
            Assert.True(game.StepUntilLoaded(SceneNames.ZRBLogin, loaded: false));

            game.Click("MainMenu:RestartButton");
            // This wait shows that the restart is under way. Without it the next one could be met
            // at once by the old menu, which is loaded with GameLoaded already true.
            Assert.True(game.Host.StepUntil(() => game.Runtime.Scenes.LastSingleSceneName == SceneNames.Restart || game.IsLoaded(SceneNames.LoadingScreen), 2f));
            Assert.True(game.Host.StepUntil(() => game.IsLoaded(SceneNames.MainMenu) && game.Game.GameLoaded, 6f));

            game.Click("MainMenu:PlayButton");
            Assert.True(game.Host.StepUntil(() => game.Runtime.Scenes.LastSingleSceneName == "Level1", 3f));

            // The exit popup was opened and left with Stay, so no request to quit may remain.
            Assert.False(game.Runtime.QuitRequested);
            Assert.Empty(game.Log.Errors);
        }
    }

    [Fact]
    public void A_button_sinks_while_held_and_a_popup_grows_in_on_real_time()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var play = game.Find<ButtonPress>(SceneNames.MainMenu, "Canvas/PlayButton");
        // The pointer is pressed by hand at the button's place on screen, because the button must
        // be held for several frames before its size is read.
        var at = Engine.Hosting.ScreenLocator.ScreenPosition(play.GameObject)!.Value;
        game.Host.Input.PointerDown(at);
        game.Host.StepFrames(10);
        Assert.True(play.Transform.LocalScale.X < 0.96f);
        game.Host.Input.PointerUp();
        game.Host.StepFrames(1);
        game.Runtime.Scenes.LoadScene(SceneNames.MainMenu, Engine.Scenes.LoadSceneMode.Single); // stay off the level

        game.Runtime.Time.TimeScale = 0f;
        // Only one frame passes without settling, so the panel is caught while still smaller than
        // full size. The time scale is 0 by now, so growing to 1 in the half second below must run
        // on real time.
        OpenPopup(game, SceneNames.ExitPopup, settle: false);
        var frame = game.Find<PopupOpen>(SceneNames.ExitPopup, "Canvas/Panel");
        Assert.True(frame.Transform.LocalScale.X < 1f);
        game.Host.StepSeconds(0.5f);
        Assert.True(frame.IsOpen);
        Assert.Equal(1f, frame.Transform.LocalScale.X, 3);
        game.Runtime.Time.TimeScale = 1f;
    }

    [Fact]
    public void The_portrait_shows_the_worn_avatar_on_layer_9_and_keeps_following_after_a_disable()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var portrait = game.Find<PortraitSwitcher>(SceneNames.MainMenu, "PortraitStage");
        var items = Glimmerfold.Game.Economy.ItemManager.Instance!;
        Assert.Equal(items.CurrPlayerAsset!.ID, portrait.ShownId);
        Assert.Equal(PortraitSwitcher.PortraitLayer, portrait.portraitRef!.Layer);
        // Cameras choose what they draw by layer, so the parts of the portrait need the layer as
        // well as its root.
        Assert.All(portrait.portraitRef.Transform.Children, c => Assert.Equal(PortraitSwitcher.PortraitLayer, c.GameObject.Layer));

        // Switched off and on before the avatar changes, so the new one shows only if the switcher
        // follows again once it is enabled.
        portrait.GameObject.SetActive(false);
        portrait.GameObject.SetActive(true);
        items.SetNewPlayerAsset("blockModel");
        game.Host.StepFrames(2);

        Assert.Equal("blockModel", portrait.ShownId);
        Assert.Equal(1, portrait.Transform.ChildCount); // the previous portrait is gone
        var camera = game.Find<Glimmerfold.Engine.Rendering.Camera>(SceneNames.MainMenu, "PortraitCamera");
        Assert.True(camera.SeesLayer(PortraitSwitcher.PortraitLayer));
        // The layer is split between the cameras: the portrait's camera draws it and the menu's
        // main camera leaves it out.
        Assert.False(game.Find<Glimmerfold.Engine.Rendering.Camera>(SceneNames.MainMenu, "Main Camera").SeesLayer(PortraitSwitcher.PortraitLayer));
    }

    [Fact]
    public void A_menu_without_the_badges_managers_leaves_those_badges_and_shows_the_rest()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var rt = host.Runtime;
        var menu = rt.CreateObject("Menu");
        // Kept inactive until the fields are filled in. Added to an active object, the controller
        // would wake while they are still null.
        menu.SetActive(false);
        var controller = menu.AddComponent<MainMenuController>();
        controller.wheelNotif = rt.CreateObject("Wheel");
        controller.storeNotif = rt.CreateObject("Store");
        controller.loggedOffNotif = rt.CreateObject("Login");
        controller.zrbBank = new Glimmerfold.Game.Economy.ItemData("bank", "Bank", "", Glimmerfold.Game.Economy.ItemType.Asset, 1, 10, Glimmerfold.Game.Economy.CurrencyType.Coins, "");
        var score = rt.CreateObject("Score").AddComponent<RectTransform>().GameObject.AddComponent<Text>();
        controller.highScoreText = score;

        menu.SetActive(true);
        host.StepFrames(2);

        // Objects start out active, so three badges still active mean the controller left them
        // alone. The score of 0 below shows that it went on with the rest.
        Assert.True(controller.wheelNotif.ActiveSelf && controller.storeNotif.ActiveSelf && controller.loggedOffNotif.ActiveSelf);
        Assert.Equal("0", score.text);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Waits for the scene before stepping on. The 30 frames let the entrance finish; without
    /// settling a single frame leaves it under way.
    /// </summary>
    private static void OpenPopup(GameTestHost game, string scene, bool settle = true)
    {
        game.Scenes.OpenSceneAsync(scene, true);
        Assert.True(game.StepUntilLoaded(scene));
        game.Host.StepFrames(settle ? 30 : 1);
    }

    private sealed class RecordingLinks : ILinkOpener
    {
        public List<string> Opened { get; } = [];

        /// <summary>
        /// Returns true, so the caller takes the link as opened, and keeps each address in the
        /// order of the calls.
        /// </summary>
        public bool Open(Runtime runtime, string url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
