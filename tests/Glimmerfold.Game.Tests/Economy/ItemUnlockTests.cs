/*
 * Plays a booted game through wins and the unlock screen and compares three views of the same
 * progress: the text on screen, the manager's fields and the save file. Boot swaps in a two-piece
 * list, so the arithmetic rests on known numbers. Win ends a run and waits on the win panel,
 * WinAndShow goes on from there to the unlock screen, and GoOn leaves that screen and starts the
 * next level. Several wins in one test must follow that order, since a run has to be started
 * before the next can be resolved. The test of saved files builds its own hosts on a shared
 * folder, because it needs a restart.
 */
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Economy;

/// <summary>Unlock progress earned by wins and shown by the unlock screen, on a small list of (100, gain 40) and (50, gain 50).</summary>
public sealed class ItemUnlockTests
{
    private const string Screen = SceneNames.ItemUnlock;

    public ItemUnlockTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Looking_at_the_unlock_screen_adds_nothing_and_each_win_adds_its_gain_once_shown_over_the_next_level()
    {
        using var game = Boot();
        var manager = Manager(game);

        // Opened to look (the store's button) it shows where the piece is, as often as the player likes.
        for (var i = 0; i < 3; i++)
        {
            // No points out of 100 read as 0%, and the repeats would reveal a look that quietly
            // added the gain of 40.
            Assert.Equal("0%", Show(game));
            Assert.Equal("Play", game.Find<Text>(Screen, "Canvas/UnlockButton/Label").text);
            Assert.False(game.Runtime.FindObject("ItemUnlock:Canvas/Gain")!.ActiveSelf);
            Close(game);
        }

        // Read from disk rather than from the manager, so a look that saved changed progress would
        // be caught as well.
        Assert.Equal((0, 0), Saved());

        // A win adds the gain and keeps it at once; the win panel's way on shows it, filling in from where it was.
        game.Game.ResolveGame(true);
        // Checked before a single frame is stepped: the gain is on file already, so leaving the
        // game on the win panel would not lose it.
        Assert.Equal((0, 40), Saved());
        Assert.True(game.StepUntilLoaded(SceneNames.WinScene));
        game.Click("WinScene:Canvas/Panel/NextButton");
        Assert.True(game.StepUntilLoaded(Screen));
        game.Host.StepFrames(2);
        Assert.Equal("40%", game.Find<Text>(Screen, "Canvas/Progress").text);
        Assert.Equal("+40%", game.Find<Text>(Screen, "Canvas/Gain").text);
        Assert.Equal("Continue", game.Find<Text>(Screen, "Canvas/UnlockButton/Label").text);
        var silhouette = game.Find<Image>(Screen, "Canvas/Silhouette");
        // The silhouette covers the part still to earn, from 1 at nothing down to 1 - 40/100 =
        // 0.6. Only two frames have passed, so the fill may be anywhere between those ends.
        Assert.InRange(silhouette.fillAmount, 0.6f, 1f);
        game.Host.StepSeconds(1.1f);
        // A further 1.1 seconds lets the fill come to rest on its final value.
        Assert.Equal(0.6f, silhouette.fillAmount, 3);

        // The win is shown once, over the next level: it cannot be shown again, and the button closes the screen.
        Assert.True(game.IsLoaded("Level2"));
        Assert.False(game.IsLoaded(SceneNames.WinScene));
        // False means there is no unshown win left; the showing over this level has used it up.
        Assert.False(manager.ShowAfterWin());
        game.Click("ItemUnlock:Canvas/UnlockButton");
        Assert.True(game.StepUntilLoaded(Screen, loaded: false));
        Assert.True(game.IsLoaded("Level2"));
        Assert.Equal(40, manager.CurrUnlockProgress);
        Assert.Equal("40%", Show(game));
        Assert.Equal((0, 40), Saved());
    }

    [Fact]
    public void Three_wins_reach_120_percent_then_a_claim_wears_the_piece_and_the_next_starts_from_nothing()
    {
        using var game = Boot();
        var manager = Manager(game);

        // Gains of 40 run 40, 80, 120 against the required 100. The percentage is not capped, so
        // the third win reads 120%.
        Assert.Equal("40%", WinAndShow(game));
        GoOn(game, "ItemUnlock:Canvas/UnlockButton", "Level2");
        Assert.Equal("80%", WinAndShow(game));
        GoOn(game, "ItemUnlock:Canvas/UnlockButton", "Level3");

        Assert.Equal("120%", WinAndShow(game));
        Assert.Equal("Claim", game.Find<Text>(Screen, "Canvas/UnlockButton/Label").text);
        var skip = game.Runtime.FindObject("ItemUnlock:Canvas/SkipButton")!;
        // The two waits straddle three seconds: skip is still hidden after 2.9 and visible after
        // 3.1.
        game.Host.StepSeconds(2.9f);
        Assert.False(skip.ActiveSelf);
        game.Host.StepSeconds(0.2f);
        Assert.True(skip.ActiveSelf);
        // At 120% the hidden part would be 1 - 1.2 = -0.2, and it is held at 0.
        Assert.Equal(0f, game.Find<Image>(Screen, "Canvas/Silhouette").fillAmount, 3);

        GoOn(game, "ItemUnlock:Canvas/UnlockButton", "Level4");
        var items = game.Runtime.FindObjectOfType<ItemManager>()!;
        Assert.True(items.EquippedItem("topHat", ItemType.AssetSlot));
        Assert.Contains("topHat", SaveManager.LoadFile<SaveInventory>(SaveKeys.PlayerInventory)!.savedEquippedSlots);
        // Claiming moves to the second piece and drops the surplus 20 points instead of carrying
        // them over.
        Assert.Equal((1, 0), (manager.currUnlockIndex, manager.CurrUnlockProgress));

        Assert.Equal("100%", WinAndShow(game));
        // One gain of 50 meets the second piece's 50. The index stays at 1 because a finished
        // piece is current until it is claimed or skipped.
        Assert.Equal((1, 50), Saved());
    }

    /// <summary>
    /// Each row gives the win panel's exit, the scene it leads to and the way the unlock screen is
    /// then left.
    /// </summary>
    [Theory]
    [InlineData("NextButton", "Level2", "button")]
    [InlineData("NextButton", "Level2", "close")]
    [InlineData("NextButton", "Level2", "back key")]
    [InlineData("MenuButton", SceneNames.MainMenu, "button")]
    [InlineData("MenuButton", SceneNames.MainMenu, "back key")]
    public void After_a_win_the_unlock_screen_opens_over_where_the_player_went_and_every_way_off_it_leaves_them_there(string exit, string scene, string way)
    {
        using var game = Boot();
        Win(game);
        game.Click("WinScene:" + exit);
        Assert.True(game.StepUntilLoaded(Screen));
        // The unlock screen lies on top without becoming the current scene, which is why leaving
        // it needs no further scene change.
        Assert.Equal(scene, game.Scenes.CurrScene);
        Assert.True(game.IsLoaded(scene));
        Assert.False(game.IsLoaded(SceneNames.WinScene));
        game.Host.StepFrames(2);
        Assert.Equal("40%", game.Find<Text>(Screen, "Canvas/Progress").text);

        switch (way)
        {
            case "button":
                game.Click("ItemUnlock:Canvas/UnlockButton");
                break;
            case "close":
                game.Click("ItemUnlock:Canvas/CloseButton");
                break;
            // The "back key" rows arrive here.
            default:
                game.PressKey(Engine.Input.Key.Escape);
                break;
        }

        Assert.True(game.StepUntilLoaded(Screen, loaded: false));
        game.Host.StepSeconds(0.5f);
        // The half second gives a late scene change time to show up; the list must then hold the
        // destination and nothing else.
        Assert.Equal([scene], game.Scenes.ActiveScenes);
    }

    [Fact]
    public void Opened_to_look_below_the_points_the_button_plays_the_current_level_and_close_returns_to_the_store()
    {
        using var game = Boot();
        game.Scenes.OpenSceneAsync(SceneNames.Store, true);
        Assert.True(game.StepUntilLoaded(SceneNames.Store));
        game.Click("Store:Canvas/UnlockButton");
        Assert.True(game.StepUntilLoaded(Screen));
        game.Click("ItemUnlock:Canvas/CloseButton");
        Assert.True(game.StepUntilLoaded(Screen, loaded: false));
        Assert.True(game.IsLoaded(SceneNames.Store));

        game.Click("Store:Canvas/UnlockButton");
        Assert.True(game.StepUntilLoaded(Screen));
        game.Click("ItemUnlock:Canvas/UnlockButton");
        // With 0 of 100 points there is nothing to claim, so the same button starts the level
        // instead.
        Assert.True(game.StepUntilLoaded("Level1", limitSeconds: 3));
        Assert.Equal(0, Manager(game).CurrUnlockProgress);
    }

    [Fact]
    public void Skipping_moves_on_without_wearing_and_after_the_last_piece_a_win_goes_straight_on_and_the_screen_hides()
    {
        using var game = Boot();
        var manager = Manager(game);
        // One win then lands exactly on the requirement, 60 + 40 = 100, which must already count
        // as reached.
        manager.currUnlockProgress = 60;
        Assert.Equal("100%", WinAndShow(game));
        // Skip appears only after about three seconds, so it cannot be clicked sooner.
        game.Host.StepSeconds(3.1f);
        GoOn(game, "ItemUnlock:Canvas/SkipButton", "Level2");
        // Skipping uses the piece up just as claiming does; the difference is that nothing is
        // worn.
        Assert.Equal((1, 0), (manager.currUnlockIndex, manager.CurrUnlockProgress));
        Assert.False(game.Runtime.FindObjectOfType<ItemManager>()!.EquippedItem("topHat", ItemType.AssetSlot));

        Assert.Equal("100%", WinAndShow(game));
        game.Host.StepSeconds(3.1f);
        GoOn(game, "ItemUnlock:Canvas/SkipButton", "Level3");
        Assert.Null(manager.CurrItemToUnlock);

        // Nothing left to earn: the win panel goes to the next level with nothing over it, and a look shows nothing.
        Win(game);
        game.Click("WinScene:Canvas/Panel/NextButton");
        Assert.True(game.StepUntilLoaded("Level4", limitSeconds: 3));
        game.Host.StepSeconds(1f);
        Assert.False(game.IsLoaded(Screen));

        // The last piece stays on file, so it is current again at the next start.
        Assert.Equal((1, 50), Saved());
        game.Scenes.OpenSceneAsync(Screen, true);
        // A few frames are enough for the screen to have appeared if the request were going to be
        // honoured.
        game.Host.StepFrames(5);
        Assert.False(game.IsLoaded(Screen));
        Assert.Equal((1, 50), Saved());
    }

    /// <summary>
    /// Index 7 lies past the three pieces: index and progress are kept as read and there is no
    /// current piece. A null file stands for the damaged one.
    /// </summary>
    [Theory]
    // saved file of the authored list (topHat, jetPack, crownBlock) -> index, progress, current piece
    [InlineData("{\"unlockIndex\":1,\"unlockProgress\":30}", 1, 30, "jetPack")]
    [InlineData("{\"unlockIndex\":7,\"unlockProgress\":30}", 7, 30, null)]
    [InlineData(null, 0, 0, "topHat")]
    public void The_saved_progress_is_read_at_start_and_a_damaged_file_starts_the_list_again(string? file, int index, int progress, string? current)
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerfold-unlock-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host creates the save folder and is disposed before the file is damaged,
            // so the second host meets the file at its own start.
            using (var first = new GameTestHost(dir))
            {
                first.BootToMenu();
                if (file is not null)
                {
                    // System.Text.Json passes over public fields unless IncludeFields is set, and
                    // the numbers from the row would then be lost.
                    var saved = System.Text.Json.JsonSerializer.Deserialize<ItemUnlockSaveData>(file, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
                    SaveManager.SaveData(saved, SaveKeys.ItemProgress);
                }
            }

            if (file is null)
            {
                var bad = new byte[32];
                // The fixed seed yields the same 32 bytes on every run, so a failure can be
                // repeated.
                new Random(3).NextBytes(bad);
                File.WriteAllBytes(Path.Combine(dir, "saves", SaveKeys.ItemProgress + ".sav"), bad);
            }

            using var game = new GameTestHost(dir);
            game.BootToMenu();
            var manager = Manager(game);
            Assert.Equal((index, progress, current), (manager.currUnlockIndex, manager.CurrUnlockProgress, manager.CurrItemToUnlock?.ID));
            if (file is null)
            {
                // The file loads again at this point, so starting over has also replaced the
                // damaged bytes.
                Assert.Equal((0, 0), Saved());
            }
        }
        finally
        {
            // The second host is declared inside the try block and is therefore disposed before
            // the folder goes, even when an assertion fails.
            Tokens.TokenWorld.DeleteFolder(dir);
        }
    }

    /// <summary>
    /// Integer division would turn 29/100 and 1/3 into 0. Above 100% the percentage keeps growing
    /// while the hidden part stops at 0, and a requirement of zero or less gives 100% and 0.
    /// </summary>
    [Theory]
    [InlineData(40, 100, 40d, 0.6f)]
    [InlineData(29, 100, 29d, 0.71f)]
    [InlineData(1, 3, 33.333d, 0.6667f)]
    [InlineData(120, 100, 120d, 0f)]
    [InlineData(0, 0, 100d, 0f)]
    [InlineData(5, -10, 100d, 0f)]
    public void The_percentage_is_worked_out_in_floating_point_and_no_requirement_reads_as_complete(int progress, int required, double percent, float hidden)
    {
        Assert.Equal(percent, ItemUnlockManager.Percent(progress, required), 3);
        Assert.Equal(hidden, ItemUnlockManager.HiddenFraction(progress, required), 3);
    }

    // The authored list swapped for a small one, started afresh.
    private static GameTestHost Boot()
    {
        var game = new GameTestHost();
        game.BootToMenu();
        var manager = Manager(game);
        var table = new ItemUnlockDatabase();
        table.data.Add(Piece("topHat", 100, 40));
        table.data.Add(Piece("crownBlock", 50, 50));
        manager.unlockDB = table;
        // An index of -1 stands before the first piece, so the update steps to index 0 with no
        // progress. The table has to be in place first, as the update picks the piece from it. The
        // caller disposes the returned host.
        manager.currUnlockIndex = -1;
        manager.UpdateCurrUnlockable();
        return game;
    }

    private static ItemUnlockableData Piece(string id, int required, int gain)
    {
        var piece = new ItemUnlockableData { pointsRequired = required, pointGain = gain };
        piece.ChangeId(id);
        return piece;
    }

    private static ItemUnlockManager Manager(GameTestHost game) => game.Runtime.FindObjectOfType<ItemUnlockManager>()!;

    /// <summary>
    /// Loads the file afresh at each call, returning index first and progress second.
    /// </summary>
    private static (int, int) Saved()
    {
        var saved = SaveManager.LoadFile<ItemUnlockSaveData>(SaveKeys.ItemProgress)!;
        return (saved.unlockIndex, saved.unlockProgress);
    }

    /// <summary>
    /// Opens the screen without a win behind it and leaves it open; a caller that wants to open it
    /// again has to call Close first.
    /// </summary>
    private static string Show(GameTestHost game)
    {
        game.Scenes.OpenSceneAsync(Screen, true);
        Assert.True(game.StepUntilLoaded(Screen));
        game.Host.StepFrames(2);
        return game.Find<Text>(Screen, "Canvas/Progress").text;
    }

    /// <summary>
    /// Resolves the run directly instead of playing it, then gives the win panel a second before
    /// its buttons are used.
    /// </summary>
    private static void Win(GameTestHost game)
    {
        game.Game.ResolveGame(true);
        Assert.True(game.StepUntilLoaded(SceneNames.WinScene));
        game.Host.StepSeconds(1f);
    }

    // A won run, then the win panel's Next: the unlock screen opens over the next level; its progress text.
    private static string WinAndShow(GameTestHost game)
    {
        Win(game);
        game.Click("WinScene:Canvas/Panel/NextButton");
        Assert.True(game.StepUntilLoaded(Screen));
        game.Host.StepFrames(2);
        return game.Find<Text>(Screen, "Canvas/Progress").text;
    }

    // Off the unlock screen, shown over the next level, whose run then starts as a player starts it: once its start
    // spinner is gone, a tap.
    private static void GoOn(GameTestHost game, string button, string level)
    {
        game.Click(button);
        Assert.True(game.StepUntilLoaded(Screen, loaded: false));
        Assert.True(game.IsLoaded(level));
        // A tap made while the spinner is still up would come before the level can be started, and
        // the next Win needs a started run.
        Assert.True(game.StepUntilLoaded(SceneNames.LoadingSpinnerScene, loaded: false));
        game.Click(level + ":TapArea");
    }

    private static void Close(GameTestHost game)
    {
        game.Scenes.CloseSceneAsync(Screen);
        Assert.True(game.StepUntilLoaded(Screen, loaded: false));
    }
}
