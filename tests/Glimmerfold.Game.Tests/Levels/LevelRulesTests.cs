/*
 * Checks how LevelManager keeps its level index and answers questions about the current level at
 * the edges: past the table, below zero, with no table, and in endless mode. Tests start from
 * Booted, change the manager directly and compare its answers with the player save or with the
 * scene that is loaded. The last test goes through a resolved win instead, to show that the same
 * index moves in ordinary play.
 */
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Levels;

public sealed class LevelRulesTests
{
    public LevelRulesTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Past_the_last_level_every_level_is_random_and_the_index_keeps_growing()
    {
        using var game = Booted();
        var levels = LevelManager.Instance!;
        var last = levels.Levels.Count - 1;
        // Loading a save puts the index on the last record, so a single step is enough to leave
        // the table.
        levels.LoadSavedData(new PlayerSave { savedLevel = last });
        Assert.Equal(levels.Levels[last].ID, levels.CurrLevelId);

        levels.UpdateCurrLevel(1);
        Assert.True(levels.ReachedMaxLevel());
        Assert.Equal(last + 1, SaveManager.CurrentPlayerSave!.savedLevel);
        // The index now equals the level count and no record sits there, so the ID is empty. A
        // level to play still exists: it is drawn at random, hence the check that it is in the
        // table and not which one it is.
        Assert.Equal(string.Empty, levels.CurrLevelId);
        Assert.Contains(levels.currLevelData!, levels.Levels);
        levels.UpdateCurrLevel(1);
        Assert.Equal(last + 2, SaveManager.CurrentPlayerSave.savedLevel);

        // A jump past the list saves the index and opens nothing.
        levels.SetAndOpenCurrLevel(40);
        Assert.Equal(40, SaveManager.CurrentPlayerSave.savedLevel);
        // Half a second of game time lets a load that was wrongly started show itself before the
        // menu is checked.
        game.Host.StepSeconds(0.5f);
        Assert.True(game.IsLoaded("MainMenu"));
    }

    [Fact]
    public void Negative_levels_are_refused_and_read_as_the_first()
    {
        using var game = Booted();
        var levels = LevelManager.Instance!;
        // The message is announced before the call that logs it.
        game.Log.Expect("Level -1 does not exist");
        levels.SetAndOpenCurrLevel(-1);
        Assert.Equal(0, levels.CurrLevelIdInt);
        Assert.Equal(0, SaveManager.CurrentPlayerSave!.savedLevel);

        // 0 - 3 would be -3, but the index is held at 0. A saved -7 is read the same way.
        levels.UpdateCurrLevel(-3);
        Assert.Equal(0, levels.CurrLevelIdInt);
        levels.LoadSavedData(new PlayerSave { savedLevel = -7 });
        Assert.Equal(0, levels.CurrLevelIdInt);
        Assert.Equal("Level1", levels.CurrLevelIdString);
    }

    [Fact]
    public void An_empty_level_table_answers_defaults_and_opens_nothing()
    {
        using var game = Booted();
        var levels = LevelManager.Instance!;
        game.Log.Expect("The level table has no levels").Expect("no current level; returning the default").Expect("No current level to open");
        // The table goes first and the save is loaded after it, so that the current level is
        // worked out again with nothing to choose from.
        levels.levelList = null;
        levels.LoadSavedData(new PlayerSave());
        Assert.Null(levels.currLevelData);
        Assert.Equal(string.Empty, levels.CurrLevelIdString);
        Assert.Equal(string.Empty, levels.CurrLevelName);
        Assert.Equal(string.Empty, levels.CurrLevelId);
        Assert.False(levels.CurrUseEndGameEvent);
        Assert.Null(levels.CurrRatingReq);
        Assert.False(levels.DidScoreReachLevelReq(1000));
        levels.UpdateCurrLevel(1);
        levels.OpenCurrentLevel();
        game.Host.StepSeconds(0.5f);
        Assert.True(game.IsLoaded("MainMenu"));
        // An expected message is still recorded among the errors, which is why this test can look
        // for it there.
        Assert.Contains("No current level to open", game.Log.Errors);
    }

    [Fact]
    public void Endless_mode_opens_its_own_scene_under_its_own_name()
    {
        using var game = Booted();
        var levels = LevelManager.Instance!;
        levels.ToggleEndless();
        Assert.Equal("Endless Glimmer", levels.CurrLevelName);
        levels.OpenCurrentLevel();
        Assert.True(game.StepUntilLoaded("GameScene"));
        Assert.Equal(0, levels.CurrLevelIdInt);
    }

    /// <summary>
    /// The target is met at its exact value: 99 of 100 falls short and 100 reaches it. An empty
    /// list or a type other than Points is no point system. A target of 0 still counts as one, but
    /// not even a score of 500 reaches it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 200 }, ScoreType.Points, 99, true, false)]
    [InlineData(new[] { 100, 200 }, ScoreType.Points, 100, true, true)]
    [InlineData(new int[0], ScoreType.Points, 500, false, false)]
    [InlineData(new[] { 100 }, ScoreType.Collect, 500, false, false)]
    [InlineData(new[] { 0 }, ScoreType.Points, 500, true, false)]
    public void The_requirement_counts_only_a_positive_points_target(int[] reqs, ScoreType type, int score, bool pointSystem, bool reached)
    {
        using var game = Booted();
        var levels = LevelManager.Instance!;
        // With endless on, the rating assigned on the next line is the one judged, whatever the
        // table holds for the first level.
        levels.isEndless = true;
        levels.ratingReq = new LevelRating { m_scoreReqs = [.. reqs], currScoreType = type };
        Assert.Equal(pointSystem, levels.IsPointSystem());
        Assert.Equal(reached, levels.DidScoreReachLevelReq(score));
    }

    [Fact]
    public void A_win_advances_and_saves_the_level_and_opens_the_win_popup()
    {
        using var game = Booted();
        game.Game.ResolveGame(true);
        // The win itself moves the index from 0 to 1 and saves it, before the popup is used. The
        // Next button then only has to open the current level.
        Assert.Equal(1, SaveManager.CurrentPlayerSave!.savedLevel);
        Assert.True(game.StepUntilLoaded("WinScene"));
        game.Click("WinScene:Canvas/Panel/NextButton");
        Assert.True(game.StepUntilLoaded("Level2"));
    }

    /// <summary>
    /// The caller owns the returned host and disposes it with its own using.
    /// </summary>
    private static GameTestHost Booted()
    {
        var game = new GameTestHost();
        game.BootToMenu();
        return game;
    }
}
