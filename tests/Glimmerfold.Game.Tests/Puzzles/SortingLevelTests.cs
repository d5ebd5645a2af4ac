using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Puzzles.Weight;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tests.Gameplay;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Puzzles;

/// <summary>A sorting level's ends other than a win: leaving it, and the continue bought after it runs short.</summary>
public sealed class SortingLevelTests
{
    private const int Level = 12;
    private const string Scene = "Level12";

    public SortingLevelTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>Opens the level from the main menu and taps its overlay, as the idle player of autoplay does.</summary>
    private static void Start(GameTestHost game)
    {
        var driver = Playtest.Open(game, Level, idle: true, limitSeconds: 120f);
        Assert.True(game.Host.StepUntil(() =>
        {
            driver.AfterFrame();
            return LevelManager.Instance!.GameStarted;
        }, 10f));
    }

    [Fact]
    public void Leaving_an_unsolved_sorting_level_raises_no_failure_as_its_goods_are_unloaded()
    {
        using var game = new GameTestHost(seed: 4);
        Start(game);
        game.Host.StepSeconds(4f);
        var balance = game.Find<WeightBalance>(Scene, "Balance");
        Assert.All(balance.Census, d => Assert.True(d.currWeightTargetCount > d.minWeightTargetCount));
        var failures = 0;
        balance.onWeightFailed.AddListener(() => failures++);

        game.Scenes.OpenSceneAsync("MainMenu", false);
        Assert.True(game.StepUntilLoaded(Scene, loaded: false, limitSeconds: 5f));
        game.Host.StepSeconds(1f);

        Assert.Equal(0, failures);
        Assert.False(game.Game.GameHasResolved);
        Assert.False(game.Runtime.Scenes.IsLoaded("Continue"));
    }

    [Fact]
    public void A_continue_bought_after_a_kind_runs_short_brings_back_what_the_pans_lack_and_the_run_can_still_be_won()
    {
        using var game = new GameTestHost(seed: 4);
        Start(game);
        var balance = game.Find<WeightBalance>(Scene, "Balance");
        Assert.True(game.StepUntilLoaded("Continue", limitSeconds: 60f), "left alone, the level is lost");
        Assert.Contains(balance.Census, d => d.IsUnderMinimum());
        var coins = CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins);

        game.Click("Continue:ContinueButton");
        Assert.True(game.StepUntilLoaded("Continue", loaded: false, limitSeconds: 5f));

        Assert.Equal(coins - 100, CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins));
        Assert.DoesNotContain(balance.Census, d => d.IsUnderMinimum());
        Assert.False(game.Game.GameHasResolved);

        // Played on by the sorting bot, with the hands it has in autoplay.
        var input = game.Host.Input;
        var bot = new SortingBot();
        var context = new AutoplayContext(game.Runtime, game.Runtime.Scenes.GetSceneByName(Scene)!, "sorting", input, game.GameSeconds, null);
        Assert.True(game.Host.StepUntil(() =>
        {
            if (!input.Busy)
            {
                bot.Think(context);
            }

            return game.Game.GameHasResolved;
        }, 90f));
        Assert.True(game.Game.IsWinResult);
        Assert.True(game.StepUntilLoaded("WinScene", limitSeconds: 5f));
    }

    [Fact]
    public void Goods_carried_into_the_wrong_pans_again_and_again_are_thrown_back_and_none_is_left_off_the_field()
    {
        // A player who gets every good wrong for a minute: each is carried over a pan of another kind, which throws it
        // back while it is still in the hand.
        using var game = new GameTestHost(seed: 2);
        Start(game);
        var camera = game.Runtime.MainCamera!;
        var input = game.Host.Input;
        var wrongs = 0;
        for (var t = 0; t < 60 && !game.Game.GameHasResolved; t++)
        {
            game.Host.StepSeconds(1f);
            var good = game.Runtime.FindObjectsOfType<WeightTarget>()
                .Where(g => g.Transform.Position is { Y: > 1f and < 3f, X: > -4.5f and < 3f })
                .OrderByDescending(g => g.Transform.Position.X)
                .FirstOrDefault();
            if (good is null)
            {
                continue;
            }

            var pan = game.Runtime.FindObjectsOfType<WeightObject>().First(p => !good.Name.Contains(p.TargetName, StringComparison.Ordinal));
            var from = camera.WorldToScreenPoint(good.Transform.Position);
            var to = camera.WorldToScreenPoint(pan.Transform.Position + new System.Numerics.Vector3(0f, 1.3f, 0f));
            input.Drag(new System.Numerics.Vector2(from.X, from.Y), new System.Numerics.Vector2(to.X, to.Y), 30);
            input.PointerUp();
            wrongs++;
        }

        // Goods jammed together now and then fling one off the field: the gutter takes it, so the census never counts
        // a good nobody can reach.
        game.Host.StepSeconds(2f);
        Assert.True(wrongs > 30, $"{wrongs} wrong sorts");
        var flung = game.Runtime.FindObjectsOfType<WeightTarget>().Where(g => g.Transform.Position.Length() > 30f).Select(g => g.Transform.Position).ToList();
        Assert.Empty(flung);
    }
}
