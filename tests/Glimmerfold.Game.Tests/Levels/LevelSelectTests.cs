/*
 * Drives the level select screen through its buttons and checks its pages, its locks and what a
 * pick does to the saved level. xUnit makes a new instance of the class for each test, so the
 * constructor boots a fresh host and Dispose ends it. A test first sets up LevelManager, then
 * calls OpenScreen, then reads the screen through Controller. That order matters, because the page
 * shown and the locks follow from the manager's state when the screen opens.
 */
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Menus.LevelSelect;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Levels;

/// <summary>The level select screen on the shipped level table, reached from the main menu and pressed as a player does.</summary>
[Collection("Runtime")]
public sealed class LevelSelectTests : IDisposable
{
    private const string Screen = "LevelSelect";
    private readonly GameTestHost game;

    public LevelSelectTests(ITestOutputHelper output)
    {
        TestOutput.Use(output);
        game = new GameTestHost();
        game.BootToMenu();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up again on each access, so it finds the controller of the screen loaded now. Use it
    /// only after OpenScreen.
    /// </summary>
    private LevelSelectController Controller => game.Find<LevelSelectController>(Screen, "Canvas");

    [Fact]
    public void The_screen_pages_over_every_area_of_the_table_in_order_and_stops_at_both_ends()
    {
        var table = LevelManager.Instance!.Levels;
        // Areas are expected in the order in which the table first names them, one page for each.
        var expectedAreas = table.Select(l => l.area).Distinct().ToList();
        OpenScreen();
        var select = Controller;
        var prev = game.Find<Button>(Screen, "Canvas/PrevButton");
        var next = game.Find<Button>(Screen, "Canvas/NextButton");
        Assert.Equal(expectedAreas, select.areas);

        game.Click(Screen + ":PrevButton"); // already on the first page
        Assert.Equal(0, select.currAreaIndex);
        for (var page = 0; page < expectedAreas.Count; page++)
        {
            Assert.Equal(expectedAreas[page], game.Find<Text>(Screen, "Canvas/Area").text);
            // Items are named after the level IDs, in table order. The presses on ":level2" and
            // ":level4" in the other tests rely on these names.
            Assert.Equal(table.Where(l => l.area == expectedAreas[page]).Select(l => l.ID), select.instantiatedItems.Select(i => i.Name));
            Assert.Equal(page > 0, prev.interactable);
            Assert.Equal(page < expectedAreas.Count - 1, next.interactable);
            // On the last page this press lands on a button that is not interactable, so the loop
            // ends with the page unchanged.
            game.Click(Screen + ":NextButton");
        }

        // Calls the controller itself, because the disabled button would hide whether SelectArea
        // stops at the end on its own.
        select.SelectArea(true); // past the last page
        Assert.Equal(expectedAreas.Count - 1, select.currAreaIndex);
        Assert.Equal(table.Count(l => l.area == expectedAreas[^1]), select.instantiatedItems.Count);
    }

    [Fact]
    public void Levels_up_to_the_saved_one_are_open_and_a_locked_one_ignores_a_press()
    {
        LevelManager.Instance!.UpdateCurrLevel(2); // level 3, the first of the second area, is reached
        OpenScreen();
        var items = Controller.instantiatedItems.Select(i => i.GetComponent<LevelItemController>()!).ToList();
        Assert.Equal(["level3", "level4"], items.Select(i => i.levelData!.ID));
        // A level is open while its index is not above the saved one: level3 has index 2 and is
        // open at 2, level4 has index 3 and is locked.
        Assert.Equal([false, true], items.Select(i => i.IsLocked));
        Assert.Equal(["3", "4"], items.Select(i => i.levelNumber!.text));

        game.Click(Screen + ":level4");
        game.Host.StepSeconds(1f);

        Assert.True(game.IsLoaded(Screen));
        Assert.False(game.IsLoaded("Level4"));
        Assert.Equal(2, SaveManager.CurrentPlayerSave!.savedLevel);
    }

    [Fact]
    public void Pressing_an_open_level_loads_it_once_and_replaying_an_earlier_one_locks_the_later_ones_again()
    {
        LevelManager.Instance!.UpdateCurrLevel(2);
        OpenScreen();
        var loads = 0;
        // Counts loads of Level2 alone, from before the press, so that a second load in the
        // following second would be noticed.
        game.Runtime.Scenes.SceneLoaded += (scene, _) => loads += scene.Name == "Level2" ? 1 : 0;
        // With level 3 reached, the screen opens on the second area, so level2 is one page back.
        game.Click(Screen + ":PrevButton");

        game.Click(Screen + ":level2");
        Assert.True(game.StepUntilLoaded("Level2"));
        game.Host.StepSeconds(1f);

        Assert.Equal(1, loads);
        // Picking a level makes it the saved one, even when that lowers the index from 2 to 1.
        Assert.Equal(1, SaveManager.CurrentPlayerSave!.savedLevel);
        Assert.Equal("Clover Dash", LevelManager.Instance.CurrLevelName);

        // Back on the screen, level 3 is out of reach again.
        game.Scenes.OpenSceneAsync(Screen, false);
        Assert.True(game.StepUntilLoaded(Screen));
        game.Host.StepFrames(2);
        game.Click(Screen + ":NextButton");
        // Index 2 is now above the saved 1, so the lock is back on a level that was open earlier
        // in this test.
        Assert.True(game.Find<LevelItemController>(Screen, "Canvas/Levels/level3").IsLocked);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Without_areas_one_page_holds_every_level_under_one_header()
    {
        // Switched off before the screen opens, since the screen builds its pages from this
        // setting.
        LevelManager.Instance!.useAreaSystem = false;
        OpenScreen();

        Assert.Equal(LevelSelectController.AllLevelsHeader, game.Find<Text>(Screen, "Canvas/Area").text);
        Assert.Equal(LevelManager.Instance.Levels.Count, Controller.instantiatedItems.Count);
        Assert.False(game.Runtime.FindObject(Screen + ":Canvas/Page")!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false, "LevelSelect")]
    [InlineData(false, true, "LevelSelect")] // back from a run of the Endless entry: the levels are still there to pick
    [InlineData(true, false, "GameScene")] // a game its designer set to endless has no levels to pick
    public void The_menu_entry_opens_the_level_select_screen_unless_the_game_is_set_to_endless(bool designerEndless, bool endlessRun, string scene)
    {
        var levels = LevelManager.Instance!;
        // Two separate flags are set: isEndless alone sends the entry to GameScene, while
        // endlessRun leaves the level select reachable.
        levels.isEndless = designerEndless;
        levels.endlessRun = endlessRun;

        game.Click("MainMenu:LevelSelectButton");

        Assert.True(game.StepUntilLoaded(scene));
    }

    private void OpenScreen()
    {
        game.Click("MainMenu:LevelSelectButton");
        Assert.True(game.StepUntilLoaded(Screen));
        game.Host.StepFrames(2);
    }
}
