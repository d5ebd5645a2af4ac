/*
 * Boots the game in a test host and checks which level a run is labelled, judged and saved as when
 * it starts from a level's scene or from the Endless entry of the menu. Each test calls BootToMenu
 * before it reads LevelManager.Instance or SaveManager, since both are reached through statics.
 * Tests that need saved progress pass one temporary folder to several hosts in turn, and each host
 * is disposed before the next opens that folder. What the next host shows at its menu is then the
 * proof of what was saved.
 */
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Levels;

/// <summary>A launch on a level's scene plays that level as itself; the Endless entry of the main menu.</summary>
public sealed class LevelLaunchTests
{
    public LevelLaunchTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    [InlineData("Level4")]
    [InlineData("Level5")]
    [InlineData("Level6")]
    [InlineData("Level7")]
    public void A_launch_on_a_level_scene_labels_and_judges_the_run_by_that_level(string scene)
    {
        using var game = new GameTestHost(startScene: scene);
        game.BootToMenu();
        var levels = LevelManager.Instance!;
        // The expected position comes from the table, not from the digit in the scene's name.
        // FindIndex gives -1 for a scene without a record, and the lookup on the next line would
        // then throw.
        var index = levels.Levels.FindIndex(l => l.sceneName == scene);
        var record = levels.Levels[index];

        Assert.Equal(index, levels.CurrLevelIdInt);
        // The index counts from zero and the label from one: index 3 must read "Level 4".
        Assert.Equal("Level " + (index + 1), game.Find<Text>(scene, "LevelCanvas/Instructions/Panel/LevelLabel").text);
        Assert.Equal(record.levelName, game.Find<Text>(scene, "LevelCanvas/Instructions/Panel/LevelName").text);
        var goal = game.Runtime.FindObjectOfType<ScoreDisplay>()!.currLevelRequirements!.FirstRequirement;
        Assert.Equal(record.rating.FirstRequirement, goal);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_launch_on_level_four_plays_mirage_mile_and_a_win_there_leaves_the_saved_progress_alone()
    {
        var data = Path.Combine(Path.GetTempPath(), "glimmerfold-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The braces end this host before the second one opens the same folder, so the second
            // sees only what reached the disk.
            using (var game = new GameTestHost(data, startScene: "Level4"))
            {
                game.BootToMenu();
                Assert.Equal("Mirage Mile", GameStatus.Collect(game.Runtime)["levelName"]);
                Assert.Equal(270, RequirementGoal.RunRating(game.Runtime)!.FirstRequirement);

                game.Game.ResolveGame(true);
                Assert.True(game.StepUntilLoaded(SceneNames.WinScene));
                Assert.Equal(4, LevelManager.Instance!.CurrLevelIdInt); // level 5 is next in this launch
                // The two positions part here: the win moved the running index from 3 to 4, while
                // the saved one still reads 0.
                Assert.Equal(0, SaveManager.CurrentPlayerSave!.savedLevel);
            }

            // Declared inside the try block, so this host is disposed before the finally block
            // deletes its folder.
            using var again = new GameTestHost(data);
            again.BootToMenu();
            Assert.Equal(0, LevelManager.Instance!.CurrLevelIdInt);
            Assert.Equal("Level 1", again.Find<Text>(SceneNames.MainMenu, "Canvas/LevelLabel").text);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void The_endless_entry_shows_once_level_three_is_won_and_plays_endless_without_moving_the_levels()
    {
        var data = Path.Combine(Path.GetTempPath(), "glimmerfold-endless-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Three hosts share the folder, with saved levels 0, 2 and 3 at their boots. The
            // button must be inactive for the first two and active for the third.
            using (var first = new GameTestHost(data))
            {
                first.BootToMenu();
                Assert.False(first.Runtime.FindObject("MainMenu:Canvas/EndlessButton")!.ActiveSelf);
                // The argument is added to the index, not set as it: 0 + 2 gives 2 here, and the 1
                // in the next host makes it 3.
                LevelManager.Instance!.UpdateCurrLevel(2); // levels 1 and 2 won
            }

            using (var second = new GameTestHost(data))
            {
                second.BootToMenu();
                Assert.False(second.Runtime.FindObject("MainMenu:Canvas/EndlessButton")!.ActiveSelf);
                LevelManager.Instance!.UpdateCurrLevel(1); // and level 3
            }

            using var game = new GameTestHost(data);
            game.BootToMenu();
            Assert.True(game.Runtime.FindObject("MainMenu:Canvas/EndlessButton")!.ActiveSelf);
            game.Click("MainMenu:EndlessButton");
            Assert.True(game.StepUntilLoaded("GameScene"));
            game.Host.StepFrames(2);
            var levels = LevelManager.Instance!;
            Assert.True(levels.IsEndless);
            // Endless runs beside the level index: it stays at 3, which is what lets Play open
            // Level4 further down.
            Assert.Equal(3, levels.CurrLevelIdInt);
            Assert.Equal("Endless mode", game.Find<Text>("GameScene", "LevelCanvas/Instructions/Panel/LevelLabel").text);
            Assert.Equal("Endless Glimmer", game.Find<Text>("GameScene", "LevelCanvas/Instructions/Panel/LevelName").text);

            // Back at the menu, Play goes to the levels again.
            SceneController.Instance!.OpenSceneAsync(SceneNames.MainMenu, false);
            Assert.True(game.StepUntilLoaded(SceneNames.MainMenu));
            game.Host.StepFrames(2);
            game.Click("MainMenu:PlayButton");
            Assert.True(game.StepUntilLoaded("Level4"));
            // Play has ended the endless run on the same manager, and the saved level is still the
            // 3 from before it.
            Assert.False(levels.IsEndless);
            Assert.Equal(3, SaveManager.CurrentPlayerSave!.savedLevel);
            Assert.Empty(game.Log.Errors);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
