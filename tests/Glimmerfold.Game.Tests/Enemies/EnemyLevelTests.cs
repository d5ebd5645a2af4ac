/*
 * Plays enemy levels through the whole game host, from the loading of the level to its outcome.
 * One test leaves an idle player in level 20 until the game offers a continue. The other destroys
 * enemies of Level19 before and after the tap that starts the run and compares the pack's alive
 * count. Both step the host by hand, and the level must be loaded and stepped before its pack is
 * read.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Enemies;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tests.Gameplay;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Enemies;

/// <summary>The enemy levels in the real game: what their pack counts before and during a run, and how a run is lost.</summary>
public sealed class EnemyLevelTests
{
    private readonly ITestOutputHelper output;

    public EnemyLevelTests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    [Fact]
    public void A_player_who_never_touches_the_screen_is_caught_in_the_survival_level_and_offered_a_continue()
    {
        using var game = new GameTestHost(seed: 1);
        var driver = Playtest.Open(game, 20, idle: true, limitSeconds: 60f);
        // The driver does its work in AfterFrame, so it must be called on each frame. Stopping at
        // any result as well ends the wait early if the run goes another way, and the check below
        // then prints that result.
        Assert.True(game.Host.StepUntil(() =>
        {
            driver.AfterFrame();
            return game.IsLoaded(SceneNames.Continue) || driver.Result is not null;
        }, 90f));

        Assert.True(game.IsLoaded(SceneNames.Continue), driver.Result?.ToString() ?? "no result");
        Assert.False(game.Game.IsWinResult);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Deaths_before_the_run_starts_change_no_count_and_a_level_without_a_requirement_aims_at_none_alive()
    {
        using var game = new GameTestHost(seed: 1);
        game.BootToMenu();
        var levels = LevelManager.Instance!;
        // UpdateCurrLevel takes a difference, not an index, so the current index is subtracted:
        // from 0 to 18 it is given 18.
        levels.UpdateCurrLevel(levels.Levels.FindIndex(l => l.sceneName == "Level19") - levels.CurrLevelIdInt);
        // Cleared once the level is chosen, because this is the current level's requirement, and
        // before Play, so that the pack finds none when it counts.
        levels.CurrRatingReq!.m_scoreReqs.Clear();
        game.Click("MainMenu:PlayButton");
        Assert.True(game.StepUntilLoaded("Level19", limitSeconds: 5f));
        game.Host.StepFrames(2);
        var pack = game.Find<AiGlobalController>("Level19", "Pack");
        Assert.Equal(30, pack.currAlive);
        Assert.Equal(0, pack.targetAlive);

        game.Runtime.Destroy(game.Runtime.Scenes.GetSceneByName("Level19")!.Find("Thornling0")!);
        game.Host.StepFrames(2);
        Assert.False(levels.GameStarted);
        Assert.Equal(30, pack.currAlive);

        game.Host.StepSeconds(1f);
        game.Click("Level19:TapArea");
        Assert.True(game.Host.StepUntil(() => levels.GameStarted, 5f));
        game.Runtime.Destroy(game.Runtime.Scenes.GetSceneByName("Level19")!.Find("Thornling1")!);
        game.Host.StepFrames(2);
        // 29 and not 28: the enemy destroyed before the start is gone but still counted among the
        // 30.
        Assert.Equal(29, pack.currAlive);
        output.WriteLine($"alive {pack.currAlive}, killed {pack.GetKilledCount()}");
    }
}
