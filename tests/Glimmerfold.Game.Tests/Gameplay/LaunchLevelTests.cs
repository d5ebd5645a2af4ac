using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Behaviours.Interaction;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>How a launch level's run ends when the throws run out: a free retry, never a paid continue.</summary>
public sealed class LaunchLevelTests
{
    private const int BridgeBreaker = 11;
    private const string Scene = "Level11";

    public LaunchLevelTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void A_run_whose_stones_all_miss_ends_in_a_free_retry_and_the_retry_plays_the_level_afresh()
    {
        using var game = new GameTestHost(seed: 3);
        StartRun(game);
        ThrowEveryStoneAway(game);

        Assert.True(game.StepUntilLoaded(SceneNames.Continue, limitSeconds: 15f), "the spent run never ended");
        Assert.True(game.Game.GameHasResolved);
        Assert.False(game.Game.IsWinResult);
        Assert.Equal(0f, ScoreManager.Instance!.Score);
        game.Host.StepFrames(2);
        Assert.True(game.Runtime.FindObject("Continue:RetryButton")!.ActiveInHierarchy);
        Assert.False(game.Runtime.FindObject("Continue:ContinueButton")!.ActiveInHierarchy);

        // A second before it, the offer would have run out: the retry waits for the player.
        game.Host.StepSeconds(8f);
        Assert.True(game.Runtime.FindObject("Continue:RetryButton")!.ActiveInHierarchy);

        // Without a mouse as with one: the first Tab gives the retry the focus, Enter presses it.
        game.PressKey(Engine.Input.Key.Tab);
        game.PressKey(Engine.Input.Key.Enter);
        Assert.True(game.StepUntilLoaded(SceneNames.Continue, loaded: false, limitSeconds: 3f));
        Assert.True(game.StepUntilLoaded(Scene, limitSeconds: 3f));
        game.Host.StepSeconds(1f);
        Assert.False(game.Game.GameHasResolved);
        Assert.False(game.Game.RetryOffered);
        Assert.Equal(0f, ScoreManager.Instance!.Score);
        Assert.All(Stones(game), s => Assert.False(s.isLaunched));
        Assert.True(game.Runtime.FindObject(Scene + ":TapArea")!.ActiveInHierarchy);
    }

    [Fact]
    public void Turning_the_retry_down_shows_the_game_over_panel()
    {
        using var game = new GameTestHost(seed: 4);
        StartRun(game);
        ThrowEveryStoneAway(game);
        Assert.True(game.StepUntilLoaded(SceneNames.Continue, limitSeconds: 15f));
        game.Host.StepFrames(2);

        game.PressKey(Engine.Input.Key.Escape);

        Assert.True(game.Runtime.FindObject("Continue:GameOverPanel")!.ActiveInHierarchy);
        Assert.False(game.Runtime.FindObject("Continue:RetryButton")!.ActiveInHierarchy);
        Assert.True(game.Find<ContinueDisplay>(SceneNames.Continue, "Canvas").timedOut);
    }

    [Fact]
    public void A_field_that_never_settles_still_ends_the_spent_run_a_few_seconds_after_the_last_throw()
    {
        using var game = new GameTestHost(seed: 5);
        StartRun(game);
        ThrowEveryStoneAway(game);
        var lastThrow = game.GameSeconds;
        var watch = game.Find<OutOfThrows>(Scene, "Rack");

        // A crate kept rocking on the bridge: the field is never at rest.
        var crate = game.Find<Engine.Physics.Rigidbody>(Scene, "Keep/CrateA");
        Assert.True(game.Host.StepUntil(
            () =>
            {
                crate.Velocity = new Vector3(0f, 1f, 0f);
                return game.IsLoaded(SceneNames.Continue);
            },
            20f));

        Assert.InRange(game.GameSeconds - lastThrow, watch.maxWaitSeconds - 0.5f, watch.maxWaitSeconds + 0.5f);
        Assert.True(game.Game.RetryOffered);
    }

    /// <summary>Opens Bridge Breaker from the main menu and taps its overlay, as the game's autoplay does, with no bot after it.</summary>
    internal static void StartRun(GameTestHost game)
    {
        var driver = Playtest.Open(game, BridgeBreaker, idle: true, limitSeconds: 90f);
        Assert.True(game.Host.StepUntil(() =>
        {
            driver.AfterFrame();
            return driver.Phase == AutoplayPhase.Playing;
        }, 10f), "the run never started");
    }

    private static List<ObjectLaunch> Stones(GameTestHost game) =>
        game.Runtime.Scenes.GetSceneByName(Scene)!.Find("Rack")!.Transform.Children.Select(t => t.GameObject.GetComponent<ObjectLaunch>()!).ToList();

    /// <summary>
    /// Each stone in turn, as a player who has not got the hang of it: a short pull to the right and down, so the
    /// stone is lobbed gently backwards, away from the bridge, and lands by the rack.
    /// </summary>
    private static void ThrowEveryStoneAway(GameTestHost game)
    {
        var input = game.Host.Input;
        var press = new Vector2(game.Runtime.Input.ScreenWidth * 0.7f, game.Runtime.Input.ScreenHeight * 0.35f);
        foreach (var stone in Stones(game))
        {
            var grip = stone.Transform.Find("Grip")!.GameObject;
            Assert.True(game.Host.StepUntil(() => grip.ActiveSelf, 5f), stone.Name + "'s grip never came");
            input.PointerDown(press);
            game.Host.StepFrame();
            for (var i = 1; i <= 10; i++)
            {
                input.MovePointer(press + new Vector2(5f * i, 5f * i));
                game.Host.StepFrame();
            }

            input.PointerUp();
            game.Host.StepFrames(2);
            Assert.True(stone.isLaunched, stone.Name + " was not thrown");
        }
    }
}

/// <summary>A launch level waiting for its throw, frame after frame: the geyser erupts, the bomb waits, nothing is made.</summary>
[Collection(AllocationCollection.Name)]
public sealed class LaunchLevelSteadyTests
{
    public LaunchLevelSteadyTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Ten_seconds_of_a_started_launch_level_with_its_geyser_erupting_allocate_nothing()
    {
        using var game = new GameTestHost(seed: 1);
        LaunchLevelTests.StartRun(game);
        var spout = game.Runtime.FindObject("Level11:Geyser/Spout")!;
        game.Host.StepSeconds(1f);
        var eruptions = 0;
        var wasOn = spout.ActiveSelf;
        var allocated = 0L;
        for (var i = 0; i < 600; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.StepFrame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            eruptions += spout.ActiveSelf && !wasOn ? 1 : 0;
            wasOn = spout.ActiveSelf;
        }

        Assert.InRange(eruptions, 3, 9);
        Assert.Equal(0L, allocated);
    }
}
