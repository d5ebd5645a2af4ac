/*
 * Drives the scene controller through opens, closes and reopenings and checks that its record of
 * open scenes agrees with the scenes the runtime holds. Most tests build a CodeGame with the scene
 * names they need; one boots a GameTestHost to get the loading screen and the menu. Loads finish
 * over frames, so a test issues its calls, steps the host and then compares IsSceneOpen,
 * ActiveScenes or CurrScene with the loaded count. Whether frames are stepped between two calls is
 * what separates many cases: without a step, the first load is still pending. Errors a test
 * provokes are announced with Expect before the call that causes them.
 */
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

public sealed class SceneControllerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the output helper is handed
    /// over before that case's body runs.
    /// </summary>
    public SceneControllerTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void A_popup_already_open_is_refused_with_one_warning()
    {
        using var game = new CodeGame(false, "MessagePopup");
        game.Scenes.OpenSceneAsync("MessagePopup", true);
        // No frame is stepped since the first call, so this request arrives while the first copy
        // is still loading and must be refused on the record alone.
        game.Scenes.OpenSceneAsync("MessagePopup", true);
        game.Host.StepFrames(10);

        Assert.Equal(1, game.LoadedCount("MessagePopup"));
        Assert.Equal("Popup MessagePopup is already active!", Assert.Single(game.Host.Log.Warnings));

        game.Scenes.CloseSceneAsync("MessagePopup");
        game.Host.StepFrames(2);
        Assert.Equal(0, game.LoadedCount("MessagePopup"));
        Assert.False(game.Scenes.IsSceneOpen("MessagePopup"));
    }

    [Fact]
    public void The_spinner_opens_once_and_one_close_removes_it()
    {
        using var game = new CodeGame(false, SceneController.LoadingSpinnerScene);
        game.Scenes.SetLoadSpinnerActive(true);
        game.Host.StepFrames(10);
        // Activations are not counted. This second request is refused with the one warning
        // asserted below, and the single deactivation after it is enough to take the spinner down.
        game.Scenes.SetLoadSpinnerActive(true);
        game.Scenes.SetLoadSpinnerActive(false);
        game.Host.StepFrames(2);

        Assert.Single(game.Host.Log.Warnings);
        Assert.Equal(0, game.LoadedCount(SceneController.LoadingSpinnerScene));
        Assert.False(game.Scenes.IsSceneOpen(SceneController.LoadingSpinnerScene));
    }

    [Fact]
    public void A_popup_closed_while_loading_is_unloaded_when_its_load_completes()
    {
        using var game = new CodeGame(false, SceneController.LoadingSpinnerScene);
        game.Scenes.SetLoadSpinnerActive(true);
        // The close arrives before any frame has been stepped, when there is no loaded scene to
        // unload yet. It has to be remembered and carried out once the load lands within the ten
        // frames.
        game.Scenes.SetLoadSpinnerActive(false);
        game.Host.StepFrames(10);

        Assert.Equal(0, game.LoadedCount(SceneController.LoadingSpinnerScene));
        Assert.False(game.Scenes.IsSceneOpen(SceneController.LoadingSpinnerScene));

        // Nothing stays recorded, so the next open is not refused.
        game.Scenes.SetLoadSpinnerActive(true);
        game.Host.StepFrames(10);
        Assert.Equal(1, game.LoadedCount(SceneController.LoadingSpinnerScene));
        Assert.Empty(game.Host.Log.Warnings);
    }

    [Fact]
    public void Reopening_before_the_load_completes_cancels_the_close()
    {
        using var game = new CodeGame(false, "MessagePopup");
        var loads = 0;
        // LoadedCount only shows what is there at the end, so this counts each landing of the
        // popup. The handler is attached before the first open so that no landing is missed.
        game.Runtime.Scenes.SceneLoaded += (scene, _) => loads += scene.Name == "MessagePopup" ? 1 : 0;
        game.Scenes.OpenSceneAsync("MessagePopup", true);
        game.Scenes.CloseSceneAsync("MessagePopup");
        game.Scenes.OpenSceneAsync("MessagePopup", true);
        game.Host.StepFrames(10);

        // The first load is kept, not dropped on arrival and replaced by a second one.
        Assert.Equal(1, loads);
        Assert.Equal(1, game.LoadedCount("MessagePopup"));
        Assert.True(game.Scenes.IsSceneOpen("MessagePopup"));
        Assert.Empty(game.Host.Log.Warnings);
    }

    [Fact]
    public void Closing_a_reopened_popup_before_it_lands_closes_the_new_copy_not_the_forgotten_one()
    {
        // The menu's spinner is shown; a level open forgets it, the level's own spinner is opened and closed again
        // before either load lands.
        using var game = new CodeGame(false, SceneController.LoadingSpinnerScene, "Level", "Next");
        game.Scenes.SetLoadSpinnerActive(true);
        game.Host.StepFrames(10);
        // A non-popup open clears the spinner from the record, so the next request for it is
        // accepted as new although the menu's copy is still loaded. The close that follows must
        // hit the pending copy; choosing the loaded one by name would let the new spinner land on
        // the level and stay there.
        game.Scenes.OpenSceneAsync("Level", false);
        game.Scenes.SetLoadSpinnerActive(true);
        game.Scenes.SetLoadSpinnerActive(false);
        game.Host.StepFrames(10);

        Assert.True(game.Runtime.Scenes.IsLoaded("Level"));
        Assert.Equal(0, game.LoadedCount(SceneController.LoadingSpinnerScene));
        Assert.False(game.Scenes.IsSceneOpen(SceneController.LoadingSpinnerScene));

        // The next scene gets exactly one spinner when it asks for one.
        game.Scenes.OpenSceneAsync("Next", false);
        game.Host.StepFrames(10);
        game.Scenes.SetLoadSpinnerActive(true);
        game.Host.StepFrames(10);
        // A close still held over from the level's spinner would swallow this open and give zero,
        // and a leftover copy would give two.
        Assert.Equal(1, game.LoadedCount(SceneController.LoadingSpinnerScene));
        Assert.Empty(game.Host.Log.Warnings);
    }

    [Fact]
    public void Popups_opened_over_the_loading_screen_are_forgotten_with_it_and_open_again_later()
    {
        using var game = new GameTestHost();
        game.Boot();
        Assert.True(game.StepUntilLoaded(SceneController.LoadingScreenScene));
        game.Scenes.SetLoadSpinnerActive(true);
        game.Game.SetMsgPopup("Early", "Shown before the menu", "gift");
        Assert.True(game.StepUntilLoaded("MessagePopup"));
        Assert.True(game.Host.StepUntil(() => game.Game.GameLoaded, 5f));

        // The boot's scene swept them away, and what is recorded matches what is shown.
        Assert.False(game.IsLoaded(SceneController.LoadingSpinnerScene));
        Assert.False(game.IsLoaded("MessagePopup"));
        Assert.Equal([GameBoot.DefaultTarget], game.Scenes.ActiveScenes);

        // Both popups are asked for again under names used during the boot. A record left over
        // from then would refuse them with a warning, which the last assertion rules out.
        game.Scenes.SetLoadSpinnerActive(true);
        game.Game.SetMsgPopup("Later", "Shown over the menu", "gift");
        Assert.True(game.StepUntilLoaded("MessagePopup"));
        Assert.True(game.IsLoaded(SceneController.LoadingSpinnerScene));
        Assert.Empty(game.Log.Warnings);
    }

    [Fact]
    public void A_single_open_forgets_every_popup_even_one_still_loading()
    {
        using var game = new CodeGame(false, "WinScene", "MessagePopup", "Other");
        game.Scenes.OpenSceneAsync("WinScene", true);
        game.Host.StepFrames(10);
        // WinScene is loaded by now, while MessagePopup gets no frame before the single open, so
        // one pass covers a shown popup and a pending one.
        game.Scenes.OpenSceneAsync("MessagePopup", true);
        game.Scenes.OpenSceneAsync("Other", false);
        game.Host.StepFrames(10);

        Assert.Equal("Other", game.Scenes.CurrScene);
        Assert.Equal(["Other"], game.Scenes.ActiveScenes);
        Assert.False(game.Scenes.IsSceneOpen("WinScene"));
        Assert.Equal(0, game.LoadedCount("WinScene"));
        Assert.Equal(0, game.LoadedCount("MessagePopup"));
    }

    [Fact]
    public void A_popup_reopened_after_a_single_open_forgot_it_is_shown_on_the_new_scene()
    {
        // The level's own spinner: opened while the menu's spinner load, forgotten by the level open, is pending.
        using var game = new CodeGame(false, SceneController.LoadingSpinnerScene, "Level");
        game.Scenes.SetLoadSpinnerActive(true);
        game.Scenes.OpenSceneAsync("Level", false);
        game.Scenes.SetLoadSpinnerActive(true);
        game.Host.StepFrames(10);

        Assert.True(game.Runtime.Scenes.IsLoaded("Level"));
        Assert.True(game.Scenes.IsSceneOpen(SceneController.LoadingSpinnerScene));
        // The forgotten load and the new request share a scene name, so a mix-up between them
        // would end in no spinner or in two.
        Assert.Equal(1, game.LoadedCount(SceneController.LoadingSpinnerScene));

        // And it still closes: the record and the shown scene agree.
        game.Scenes.SetLoadSpinnerActive(false);
        game.Host.StepFrames(2);
        Assert.Equal(0, game.LoadedCount(SceneController.LoadingSpinnerScene));
        Assert.False(game.Scenes.IsSceneOpen(SceneController.LoadingSpinnerScene));
    }

    [Fact]
    public void Closing_the_only_shown_scene_is_refused_and_it_stays_recorded()
    {
        using var game = new CodeGame(false, "Level");
        game.Host.Log.Expect("Cannot unload Level: it is the only loaded scene");
        game.Scenes.OpenSceneAsync("Level", false);
        game.Host.StepFrames(10);

        // Level is the only loaded scene, so the unload is refused. The record has to survive
        // that, otherwise IsSceneOpen would answer false for a scene that is still shown.
        game.Scenes.CloseSceneAsync("Level");
        game.Host.StepFrames(2);

        Assert.Equal(1, game.LoadedCount("Level"));
        Assert.True(game.Scenes.IsSceneOpen("Level"));
    }

    [Fact]
    public void Closing_without_a_name_is_an_error_and_closing_an_unloaded_name_keeps_it_recorded()
    {
        using var game = new CodeGame(false);
        game.Host.Log.Expect("Scene:  not found");
        // Written straight into the record with no load behind it, which gives a name that is
        // recorded but has no scene to unload.
        game.Scenes.activeScenes.Add("Gone");
        game.Scenes.CloseSceneAsync("");
        game.Scenes.CloseSceneAsync("Gone");

        // The two spaces surround the empty name. Assert.Single also shows that closing Gone logs
        // no error of its own.
        Assert.Equal("Scene:  not found", Assert.Single(game.Host.Log.Errors));
        Assert.True(game.Scenes.IsSceneOpen("Gone"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(null, false)]
    [InlineData("", true)]
    [InlineData("", false)]
    [InlineData("NoSuchScene", false)]
    public void Opening_a_missing_name_is_an_error_and_changes_nothing(string? name, bool isPopup)
    {
        using var game = new CodeGame(false, "Menu", "MessagePopup");
        // Only the tail of the message is given, since the name in front of it differs from row to
        // row.
        game.Host.Log.Expect(" not found");
        game.Scenes.OpenSceneAsync("Menu", false);
        game.Scenes.OpenSceneAsync("MessagePopup", true);
        game.Host.StepFrames(10);

        game.Scenes.OpenSceneAsync(name, isPopup);
        game.Host.StepFrames(10);

        // A null name interpolates to empty text, so the null rows expect the same message as the
        // empty ones.
        Assert.Equal($"Scene: {name} not found", Assert.Single(game.Host.Log.Errors));
        Assert.Equal("Menu", game.Scenes.CurrScene);
        // A valid single open would have forgotten MessagePopup, so this shows that a failed one
        // leaves the record alone.
        Assert.Equal(["Menu", "MessagePopup"], game.Scenes.ActiveScenes);
        Assert.Equal(1, game.LoadedCount("MessagePopup"));
    }

    [Fact]
    public void A_popup_that_cannot_load_is_not_left_recorded_as_open()
    {
        using var game = new CodeGame(false);
        game.Host.Log.Expect("Scene: NoSuchPopup not found");
        game.Scenes.OpenSceneAsync("NoSuchPopup", true);
        game.Host.StepFrames(2);

        Assert.False(game.Scenes.IsSceneOpen("NoSuchPopup"));
        Assert.Contains(game.Host.Log.Errors, e => e.Contains("NoSuchPopup", StringComparison.Ordinal));
    }

    /// <summary>
    /// The value is multiplied by 100 and shown with only the decimals it needs: 0.225 gives 22.5,
    /// while 0.45 gives 45 and not 45.0. Nothing is rescaled, so 0.9 reads as 90%.
    /// </summary>
    [Theory]
    [InlineData(0.225f, "Loading: 22.5%")]
    [InlineData(0.45f, "Loading: 45%")]
    [InlineData(0.675f, "Loading: 67.5%")]
    [InlineData(0.9f, "Loading: 90%")]
    [InlineData(1f, "Loading: 100%")]
    public void Progress_text_shows_the_percentage_in_general_format(float progress, string expected)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // Pinned so that 22.5 is expected with a point on a machine whose culture writes a comma;
        // the finally block puts the old culture back even when the assertion fails.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, LoadingScreenController.FormatProgress(progress));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
