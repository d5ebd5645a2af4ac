/*
 * Drives the authored game content through its boot, its restart and the popups reached from the
 * main menu, on a headless host stepped frame by frame. A test creates its own GameTestHost, boots
 * it, acts through keys or manager calls, then steps until a scene is loaded or gone before
 * asserting. Boot only requests the first scene, while BootToMenu also steps until the game counts
 * as loaded, so tests that watch the boot itself use the former. The host's Game and Scenes look
 * the managers up again on each access, which matters once a restart replaces them. SaveManager
 * and the IsShuttingDown flags are reached statically, so they are not tied to one host object.
 */
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Menus;
using Glimmerfold.Game.Persistence;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

public sealed class BootTests
{
    public BootTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void A_fresh_boot_reaches_the_main_menu_behind_the_loading_screen()
    {
        using var game = new GameTestHost();
        var texts = new List<string>();
        // Nothing has been stepped when Boot returns, so the watch below starts before the loading
        // screen's first frame and can catch the 0% text.
        game.Boot();

        // Watch the read-out every frame while the loading screen is up.
        game.Host.StepUntil(() =>
        {
            if (game.IsLoaded(SceneController.LoadingScreenScene))
            {
                var text = game.Find<Text>(SceneController.LoadingScreenScene, "Canvas/Progress").text;
                // Only a change is recorded, so a text held for sixty frames gives one entry,
                // while a read-out that fell back from 100% to 0% would give a third entry and
                // fail the comparison.
                if (texts.Count == 0 || texts[^1] != text)
                {
                    texts.Add(text);
                }
            }

            return game.Game.GameLoaded;
        });

        // The load stages in one frame: the read-out goes from 0 to 100 and holds there for the last second.
        Assert.Equal(["Loading: 0%", "Loading: 100%"], texts);
        Assert.True(game.IsLoaded("MainMenu"));
        Assert.False(game.IsLoaded(SceneController.LoadingScreenScene));
        Assert.Equal("MainMenu", game.Scenes.CurrScene);
        Assert.True(game.Scenes.IsSceneOpen("MainMenu"));
        // Its floor: 0.5 s, a frame to choose the scene, a frame to stage it, the held second.
        Assert.InRange(game.Scenes.BootSeconds!.Value, 1.5f, 1.56f);
        Assert.True(game.Log.Contains("Player Loaded!"));
        Assert.Empty(game.Log.Errors);

        var status = GameStatus.Collect(game.Runtime);
        Assert.Equal(true, status["gameLoaded"]);
        Assert.Equal("MainMenu", status["currScene"]);
    }

    [Fact]
    public void The_final_second_of_the_loading_screen_shows_100()
    {
        using var game = new GameTestHost();
        game.Boot();
        Assert.True(game.Host.StepUntil(() =>
            game.IsLoaded(SceneController.LoadingScreenScene)
            && game.Find<Text>(SceneController.LoadingScreenScene, "Canvas/Progress").text == "Loading: 100%"));

        // Measured in game time from the frame in which 100% was first seen, so the result does
        // not depend on how fast the machine steps. The upper bound of 1.1 s allows about six
        // frames for the menu to load after the held second.
        var shownAt = game.GameSeconds;
        game.Host.StepUntil(() => game.IsLoaded("MainMenu"));
        Assert.InRange(game.GameSeconds - shownAt, 1f, 1.1f);
    }

    [Fact]
    public void A_second_boot_on_the_same_saves_loads_the_same_player()
    {
        // The random part keeps the folder empty at the first boot, even when runs overlap or an
        // earlier one left its folder behind.
        var dataDir = Path.Combine(Path.GetTempPath(), "glimmerfold-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            string firstRecord;
            // The block disposes the first game before the second one is built on the same folder.
            // The two must not overlap, because SaveManager is used through static members that
            // carry no reference to a particular game.
            using (var first = new GameTestHost(dataDir))
            {
                first.BootToMenu();

                // Values a new player never has, so a boot that made a new player instead would show.
                SaveManager.CurrentPlayerSave!.coins = 1234;
                SaveManager.CurrentPlayerSave.savedLevel = 5;
                SaveManager.SavePlayerData(localOnly: true);
                firstRecord = SaveManager.MakePlayerSaveData();
                // Proves that the two planted values are really in the record. Without this, two
                // untouched new-player records could match each other below and the test would
                // pass without showing that anything was loaded.
                Assert.StartsWith("""{"coins":1234,"savedLevel":5,""", firstRecord);
                Assert.True(SaveManager.HasFile(SaveManager.PlayerDataKey));
            }

            using var second = new GameTestHost(dataDir);
            second.BootToMenu();
            Assert.Equal(firstRecord, SaveManager.MakePlayerSaveData());
            Assert.True(second.Log.Contains("Player Loaded!"));
            Assert.Empty(second.Log.Errors);
        }
        finally
        {
            // Runs after a failed assertion too. The second host is declared inside the try block,
            // so it is already disposed when its data folder is deleted.
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void Escape_opens_the_exit_popup_and_escape_again_presses_its_stay_button()
    {
        using var game = new GameTestHost();
        game.BootToMenu();

        game.PressKey(Key.Escape);
        Assert.True(game.StepUntilLoaded("ExitPopup"));
        Assert.True(game.Scenes.IsSceneOpen("ExitPopup"));

        // Waiting for the popup to load comes first: the second press has to find the popup's own
        // back button registered, since with none registered Escape asks for the exit popup
        // instead of closing it.
        game.PressKey(Key.Escape);
        Assert.True(game.StepUntilLoaded("ExitPopup", loaded: false));
        Assert.False(game.Scenes.IsSceneOpen("ExitPopup"));
        // Closing the popup must also take its button off the list, or the next Escape would go to
        // a button whose scene is gone.
        Assert.Empty(game.Game.backButtons);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Restart_boots_again_and_leaves_one_live_instance_of_each_manager()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        // Kept in a local because game.Game finds whichever manager is loaded now; after the
        // restart it returns the new one, and the old one could no longer be checked.
        var oldGame = game.Game;
        var firstBoot = game.Scenes.BootSeconds;

        game.Find<ButtonFunc>("MainMenu", "Canvas/ButtonRow/RestartButton").Reconnect();
        // This wait has to come before the wait for the menu. Right after the button call the old
        // game may still count as loaded with its menu up, so the later condition could hold
        // before the restart had begun.
        Assert.True(game.StepUntilLoaded(SceneController.LoadingScreenScene));
        Assert.False(game.IsLoaded("MainMenu"));
        Assert.True(game.Host.StepUntil(() => game.Game.GameLoaded && game.IsLoaded("MainMenu"), 5f));

        Assert.True(oldGame.IsDestroyed);
        // Assert.Single fails on none as well as on two, so these checks catch both a manager that
        // outlived the restart and one that was not created again.
        Assert.Single(game.Runtime.FindObjectsOfType<GameManager>());
        Assert.Single(game.Runtime.FindObjectsOfType<SceneController>());
        Assert.Single(game.Runtime.FindObjectsOfType<AudioManager>());
        Assert.Single(game.Runtime.FindObjectsOfType<CheatManager>());
        Assert.Single(game.Runtime.FindObjectsOfType<SaveManager>());
        // These flags are static and so outlive the destroyed managers: one left set by the old
        // game's teardown would still read true in the new game.
        Assert.False(GameManager.IsShuttingDown);
        Assert.False(SceneController.IsShuttingDown);
        Assert.False(AudioManager.IsShuttingDown);
        Assert.False(SaveManager.IsShuttingDown);
        Assert.Same(game.Game, GameManager.Instance);
        Assert.True(game.Game.GameLoaded);
        Assert.Equal("MainMenu", game.Scenes.CurrScene);
        // Compared exactly, not within a range: the boot time read after the restart must be the
        // same number the first boot gave.
        Assert.Equal(firstBoot, game.Scenes.BootSeconds);
        Assert.Empty(game.Log.Errors);

        // The rebooted game still answers the back key once, not twice.
        game.PressKey(Key.Escape);
        Assert.True(game.StepUntilLoaded("ExitPopup"));
        Assert.Equal(1, game.Runtime.Scenes.LoadedScenes.Count(s => s.Name == "ExitPopup"));
    }

    [Fact]
    public void A_message_popup_shows_the_pending_message_and_its_icon()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        game.Game.SetMsgPopup("Hello", "A message", "gift");
        Assert.True(game.StepUntilLoaded("MessagePopup"));

        Assert.Equal("Hello", game.Find<Text>("MessagePopup", "Canvas/Panel/Header").text);
        Assert.Equal("A message", game.Find<Text>("MessagePopup", "Canvas/Panel/Content").text);
        // The same sprite instance is required, which shows that the popup took its icon from the
        // game manager's lookup by name.
        Assert.Same(game.Game.GetIcon("gift"), game.Find<Image>("MessagePopup", "Canvas/Panel/Icon").sprite);

        // A second message while it is open replaces the data but does not stack the popup.
        game.Game.SetMsgPopup("Again", "B", "default");
        // Six frames give a wrongly requested second popup time to load, so that the count below
        // would see it.
        game.Host.StepFrames(6);
        Assert.Equal(1, game.Runtime.Scenes.LoadedScenes.Count(s => s.Name == "MessagePopup"));
        Assert.Equal("Again", game.Game.PopupData!.PopupHeaderText);

        game.PressKey(Key.Escape);
        Assert.True(game.StepUntilLoaded("MessagePopup", loaded: false));
    }

    [Fact]
    public void An_unknown_icon_falls_back_to_the_placeholder_with_an_error()
    {
        using var game = new GameTestHost();
        // Announced before the lookup that logs it. An expected error is still recorded in Errors,
        // which is why the last assertion can require it to be the only one.
        game.Log.Expect("noSuchIcon not found in IconDB! Returning placeholder");
        game.BootToMenu();

        var icon = game.Game.GetIcon("noSuchIcon");

        Assert.NotNull(icon);
        Assert.Same(game.Game.iconDB!.GetFile("wipIcon")!.iconSprite, icon);
        Assert.Equal("noSuchIcon not found in IconDB! Returning placeholder", Assert.Single(game.Log.Errors));
    }

    [Fact]
    public void The_loading_spinner_shows_its_text_and_turns_until_closed()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        game.Scenes.SetLoadSpinnerActive(true);
        Assert.True(game.StepUntilLoaded(SceneController.LoadingSpinnerScene));

        var spinner = game.Find<Image>(SceneController.LoadingSpinnerScene, "Canvas/Spinner");
        var before = spinner.Transform.LocalEulerAngles.Z;
        game.Host.StepFrames(6); // 0.1 s at 150 degrees a second
        // DeltaAngle takes the short way round the circle, so a turn from 5 to 350 degrees counts
        // as -15 and not 345. The sign is dropped below, leaving the direction of the spin open.
        // At 2.5 degrees a frame, the range of 14 to 16 accepts six turning frames (15) but
        // neither five (12.5) nor seven (17.5).
        var turned = Engine.Mathematics.Mathx.DeltaAngle(before, spinner.Transform.LocalEulerAngles.Z);

        Assert.Equal("Loading...", game.Find<Text>(SceneController.LoadingSpinnerScene, "Canvas/LoadingText").text);
        Assert.InRange(MathF.Abs(turned), 14f, 16f);

        game.Scenes.SetLoadSpinnerActive(false);
        Assert.True(game.StepUntilLoaded(SceneController.LoadingSpinnerScene, loaded: false));
        Assert.Empty(game.Log.Errors);
    }
}
