using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Economy;

/// <summary>Unlock progress through the unlock screen, on a small list of (100, gain 40) and (50, gain 50).</summary>
public sealed class ItemUnlockTests
{
    private const string Screen = SceneNames.ItemUnlock;

    public ItemUnlockTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Three_showings_reach_120_percent_then_a_claim_wears_the_piece_and_the_next_starts_from_nothing()
    {
        using var game = Boot();
        var manager = Manager(game);

        Assert.Equal("40%", Show(game));
        Close(game);
        Assert.Equal("80%", Show(game));

        // Below the points the button plays on: the current level opens and the progress stays.
        game.Click("ItemUnlock:Canvas/UnlockButton");
        Assert.True(game.StepUntilLoaded("Level1", limitSeconds: 3));
        Assert.Equal(80, manager.CurrUnlockProgress);
        Assert.Equal(0, manager.currUnlockIndex);

        Assert.Equal("120%", Show(game));
        var skip = game.Runtime.FindObject("ItemUnlock:Canvas/SkipButton")!;
        game.Host.StepSeconds(2.9f);
        Assert.False(skip.ActiveSelf);
        game.Host.StepSeconds(0.2f);
        Assert.True(skip.ActiveSelf);
        Assert.Equal(0f, game.Find<Image>(Screen, "Canvas/Silhouette").fillAmount, 3);

        game.Click("ItemUnlock:Canvas/UnlockButton");
        var items = game.Runtime.FindObjectOfType<ItemManager>()!;
        Assert.True(items.EquippedItem("topHat", ItemType.AssetSlot));
        Assert.Contains("topHat", SaveManager.LoadFile<SaveInventory>(SaveKeys.PlayerInventory)!.savedEquippedSlots);
        Assert.Equal((1, 0), (manager.currUnlockIndex, manager.CurrUnlockProgress));
        Assert.True(game.StepUntilLoaded(Screen, loaded: false));

        Assert.Equal("100%", Show(game));
        Assert.Equal((1, 50), Saved());
    }

    [Fact]
    public void Skipping_moves_on_without_wearing_and_after_the_last_piece_the_screen_hides_and_saves_nothing()
    {
        using var game = Boot();
        var manager = Manager(game);
        manager.currUnlockProgress = 60;
        Assert.Equal("100%", Show(game));
        game.Host.StepSeconds(3.1f);
        game.Click("ItemUnlock:Canvas/SkipButton");
        Assert.Equal((1, 0), (manager.currUnlockIndex, manager.CurrUnlockProgress));
        Assert.False(game.Runtime.FindObjectOfType<ItemManager>()!.EquippedItem("topHat", ItemType.AssetSlot));
        Assert.True(game.StepUntilLoaded(Screen, loaded: false));

        Assert.Equal("100%", Show(game));
        game.Host.StepSeconds(3.1f);
        game.Click("ItemUnlock:Canvas/SkipButton");
        Assert.Null(manager.CurrItemToUnlock);

        // The last piece stays on file, so it is current again at the next start; a showing now adds nothing.
        Assert.Equal((1, 50), Saved());
        game.Scenes.OpenSceneAsync(Screen, true);
        game.Host.StepFrames(5);
        Assert.False(game.IsLoaded(Screen));
        Assert.Equal((1, 50), Saved());
    }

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
            using (var first = new GameTestHost(dir))
            {
                first.BootToMenu();
                if (file is not null)
                {
                    var saved = System.Text.Json.JsonSerializer.Deserialize<ItemUnlockSaveData>(file, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
                    SaveManager.SaveData(saved, SaveKeys.ItemProgress);
                }
            }

            if (file is null)
            {
                var bad = new byte[32];
                new Random(3).NextBytes(bad);
                File.WriteAllBytes(Path.Combine(dir, "saves", SaveKeys.ItemProgress + ".sav"), bad);
            }

            using var game = new GameTestHost(dir);
            game.BootToMenu();
            var manager = Manager(game);
            Assert.Equal((index, progress, current), (manager.currUnlockIndex, manager.CurrUnlockProgress, manager.CurrItemToUnlock?.ID));
            if (file is null)
            {
                Assert.Equal((0, 0), Saved());
            }
        }
        finally
        {
            Tokens.TokenWorld.DeleteFolder(dir);
        }
    }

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

    private static (int, int) Saved()
    {
        var saved = SaveManager.LoadFile<ItemUnlockSaveData>(SaveKeys.ItemProgress)!;
        return (saved.unlockIndex, saved.unlockProgress);
    }

    private static string Show(GameTestHost game)
    {
        game.Scenes.OpenSceneAsync(Screen, true);
        Assert.True(game.StepUntilLoaded(Screen));
        game.Host.StepFrames(2);
        return game.Find<Text>(Screen, "Canvas/Progress").text;
    }

    private static void Close(GameTestHost game)
    {
        game.Scenes.CloseSceneAsync(Screen);
        Assert.True(game.StepUntilLoaded(Screen, loaded: false));
    }
}
