using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Levels;

/// <summary>Next level pressed after win upon win in one session, across the kinds of level the later areas mix.</summary>
public sealed class NextLevelChainTests
{
    public NextLevelChainTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData(10)] // Level11 (launch) through sorting into stacking
    [InlineData(14)] // Level15 (stacking) into the races
    [InlineData(17)] // Level18 (race) through the enemy levels
    public void Three_wins_in_a_row_each_open_the_next_level_with_its_start_overlay_and_play_then_opens_the_saved_one(int first)
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var levels = LevelManager.Instance!;
        levels.SetAndOpenCurrLevel(first);
        for (var i = first; i < first + 3; i++)
        {
            if (i > first)
            {
                CloseUnlockScreen(game);
                game.Click("WinScene:Canvas/Panel/NextButton");
            }

            var scene = levels.Levels[i].sceneName;
            Assert.True(game.StepUntilLoaded(scene, limitSeconds: 5f), scene + " did not open");
            game.Host.StepSeconds(0.2f);
            Assert.False(game.IsLoaded(SceneNames.WinScene));
            var name = game.Find<Text>(scene, "LevelCanvas/Instructions/Panel/LevelName");
            Assert.True(name.GameObject.ActiveInHierarchy);
            Assert.Equal(levels.Levels[i].levelName, name.text);
            Assert.Equal("Level " + (i + 1), game.Find<Text>(scene, "LevelCanvas/Instructions/Panel/LevelLabel").text);
            game.Click(scene + ":TapArea");
            game.Host.StepSeconds(0.5f);
            game.Game.ResolveGame(true);
            Assert.True(game.StepUntilLoaded(SceneNames.WinScene, limitSeconds: 5f));
            Assert.Equal(i + 1, SaveManager.CurrentPlayerSave!.savedLevel);
        }

        CloseUnlockScreen(game);
        game.Click("WinScene:Canvas/Panel/MenuButton");
        Assert.True(game.StepUntilLoaded(SceneNames.MainMenu, limitSeconds: 5f));
        game.Click("MainMenu:PlayButton");
        Assert.True(game.StepUntilLoaded(levels.Levels[first + 3].sceneName, limitSeconds: 5f));
        Assert.Empty(game.Log.Errors);
    }

    // Every other win or so fills the next unlockable piece, and its screen shows over the win panel first.
    private static void CloseUnlockScreen(GameTestHost game)
    {
        game.Host.StepSeconds(0.5f);
        if (game.IsLoaded(SceneNames.ItemUnlock))
        {
            game.Click("ItemUnlock:Canvas/CloseButton");
            Assert.True(game.StepUntilLoaded(SceneNames.ItemUnlock, loaded: false));
        }
    }
}
