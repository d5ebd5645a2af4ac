using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Gameplay.Pickups;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

public sealed class EndOfRunTests
{
    public EndOfRunTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData(3f, 1f, 2f)]
    [InlineData(3f, 5f, 0f)]
    [InlineData(3f, -5f, 3f)] // healing never passes the maximum
    [InlineData(1f, float.NaN, 0f)]
    public void Health_stays_between_zero_and_its_maximum(float start, float damage, float expected)
    {
        using var host = new HeadlessHost();
        var health = host.Runtime.CreateObject("Player").AddComponent<HealthController>();
        host.StepFrames(1);
        health.currVal = start;
        health.TakeDamage(damage);
        Assert.Equal(expected, health.CurrVal);
    }

    [Fact]
    public void Three_hits_raise_two_one_zero_and_the_loss_follows_the_death_delay()
    {
        using var game = new CodeGame(true, "Continue");

        // The game manager opens its loading screen as the single scene first; the player comes after it.
        game.Host.StepSeconds(0.5f);
        var health = game.Runtime.CreateObject("Player").AddComponent<HealthController>();
        var seen = new List<float>();
        health.onDamaged.AddListener(seen.Add);
        game.Host.StepFrames(1);
        seen.Clear();

        health.TakeDamage(1f);
        health.TakeDamage(1f);
        Assert.False(game.Game!.GameHasResolved);
        health.TakeDamage(1f);
        game.Host.StepSeconds(0.9f);
        Assert.False(game.Game.GameHasResolved);
        game.Host.StepSeconds(0.2f);

        Assert.Equal([2f, 1f, 0f], seen);
        Assert.True(game.Game.GameHasResolved);
        Assert.False(game.Game.IsWinResult);
    }

    [Fact]
    public void A_continue_charges_once_refills_health_and_the_next_death_resolves_again()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var (display, health) = OpenContinue(game);
        var coins = CurrencyManager.Instance!;
        var before = coins.GetCurrency(CurrencyType.Coins);
        var spawns = new List<bool>();
        GameManager.OnSpawnActive.Add(spawns.Add);

        display.ContinueWithCost();
        display.ContinueWithCost();
        display.AdContinueFinish();
        display.ContinueGame();
        game.Host.StepSeconds(0.5f);

        Assert.Equal(before - display.retryItem!.cost, coins.GetCurrency(CurrencyType.Coins));
        Assert.Equal([true], spawns);
        Assert.Equal(health.MaxVal, health.CurrVal);
        Assert.False(game.IsLoaded(SceneNames.Continue));
        Assert.False(game.Game.GameHasResolved);

        health.TakeDamage(health.MaxVal);
        game.Host.StepSeconds(1.5f);
        Assert.True(game.IsLoaded(SceneNames.Continue));
        Assert.Equal(2, game.Game.CurrDeathCount);
    }

    [Fact]
    public void An_offer_that_runs_out_shows_the_game_over_panel_once_and_cannot_be_resumed()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var (display, _) = OpenContinue(game);
        Assert.Equal("Continue (100 Coins)", display.continueCostText!.text);
        Assert.Equal("05", display.continueTimerText!.text);

        // No ad is ever ready: asking for one must not stop the countdown.
        display.ContinueWithAd();
        Assert.True(display.isCounting);
        game.Host.StepSeconds(display.continueTime + 0.1f);

        Assert.True(display.timedOut);
        Assert.True(display.gameOverDisplay!.ActiveSelf);
        Assert.False(display.continueDisplay!.ActiveSelf);
        display.ContinueCountdown();
        display.ContinueWithCost();
        display.AdContinueFinish();
        game.Host.StepFrames(5);
        Assert.False(display.isCounting);
        Assert.Equal(1, game.Log.Lines.Count(l => l.Message.StartsWith("Progression Fail", StringComparison.Ordinal)));
        Assert.True(game.IsLoaded(SceneNames.Continue));
    }

    [Fact]
    public void The_back_key_declines_the_offer_and_then_leaves_for_the_menu()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var (display, _) = OpenContinue(game);

        // The level's pause button is the back key under the popup.
        Assert.Equal("PauseButton,DeclineButton", string.Join(",", game.Game.backButtons.Select(b => b.Name)));
        game.PressKey(Engine.Input.Key.Escape);
        Assert.True(display.timedOut);
        Assert.True(display.gameOverDisplay!.ActiveSelf);

        game.PressKey(Engine.Input.Key.Escape);
        Assert.True(game.StepUntilLoaded(SceneNames.MainMenu));
        Assert.False(game.IsLoaded(SceneNames.Continue));
    }

    [Fact]
    public void Without_enough_coins_or_without_a_price_the_offer_refuses_and_keeps_counting()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        CurrencyManager.Instance!.UpdateCurrency(CurrencyType.Coins, -CurrencyManager.Instance.GetCurrency(CurrencyType.Coins) + 20);
        var (display, _) = OpenContinue(game);

        display.ContinueWithCost();
        Assert.Equal("Not enough Coins!", display.continueCostText!.text);
        Assert.Equal(20, CurrencyManager.Instance.GetCurrency(CurrencyType.Coins));

        display.retryItem = null;
        game.Log.Expect("has no price item");
        display.ContinueWithCost();
        Assert.True(display.isCounting);
        Assert.False(display.continued);
    }

    [Theory]
    [InlineData(null, 12.4f, "NEW Best", "12", 12.4f)]
    [InlineData(30f, 30f, "Best", "30", 30f)] // equal to the best: nothing stored
    [InlineData(50f, 12f, "Best", "50", 50f)]
    public void The_best_score_is_kept_and_a_new_one_is_announced(float? stored, float score, string header, string bestText, float kept)
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        if (stored is { } s)
        {
            SaveManager.SaveData(s, SaveKeys.Highscore);
        }

        ScoreManager.Instance!.score = score;
        var (display, _) = OpenContinue(game);

        Assert.Equal(header, display.headerBestScoreText!.text);
        Assert.Equal(bestText, display.bestScoreText!.text);
        Assert.Equal(MathF.Round(score).ToString(System.Globalization.CultureInfo.InvariantCulture), display.currScoreText!.text);
        Assert.Equal(kept, SaveManager.LoadFile<float>(SaveKeys.Highscore));
        Assert.Equal(kept, GameStatus.Collect(game.Runtime)["bestScore"]);
    }

    [Theory]
    [InlineData(39f, 0)]
    [InlineData(40f, 1)]
    [InlineData(125f, 3)]
    public void Stars_count_the_requirements_a_score_reached(float score, int stars)
    {
        Assert.Equal(stars, StarsDisplay.ShowReached([], [40, 80, 120], score));
        Assert.Equal(0, StarsDisplay.ShowReached([], [0, 0], score));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(85f, 2)]
    public void A_won_run_earns_at_least_the_first_star(float score, int stars)
    {
        using var game = new GameTestHost(seed: 1);
        var row = Enumerable.Range(1, 3).Select(i => game.Runtime.CreateObject("Star" + i)).ToList();
        row.ForEach(s => s.SetActive(false));
        Assert.Equal(stars, StarsDisplay.ShowWon(row, [40, 80, 120], score));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), row.Select(s => s.ActiveSelf));
    }

    /// <summary>
    /// A stacking level left alone until its clock ends it: the paid continue gives the clock its seconds back and it
    /// counts them down and ends the run again, with nothing shown that the run did not earn.
    /// </summary>
    [Fact]
    public void A_continue_after_the_clock_ran_out_gives_the_clock_its_seconds_back_and_it_ends_the_run_again()
    {
        const string Level = "Level14";
        using var game = new GameTestHost(seed: 1);
        var run = Playtest.Play(game, 14, steer: false, 200f);
        Assert.Equal("lost", run.Outcome);
        Assert.True(game.StepUntilLoaded(SceneNames.Continue));
        game.Host.StepFrames(2);
        var clock = game.Find<ClockController>(Level, "ClockCanvas/Clock");
        var time = game.Find<Text>(Level, "ClockCanvas/Clock/Time");
        Assert.Equal("00:00", time.text);

        var coins = CurrencyManager.Instance!;
        var price = game.Find<ContinueDisplay>(SceneNames.Continue, "Canvas").retryItem!.cost;
        var before = coins.GetCurrency(CurrencyType.Coins);
        Assert.True(before >= price, $"a new player holds {before} coins, a continue costs {price}");
        game.Click("Continue:Canvas/Panel/ContinuePanel/ContinueButton");
        Assert.True(game.StepUntilLoaded(SceneNames.Continue, loaded: false));

        Assert.Equal("00:30", time.text);
        game.Host.StepSeconds(5.5f);
        Assert.Equal("00:25", time.text);
        Assert.False(game.Game.GameHasResolved);

        // The granted seconds run out like the first ones: the loss, a second after the clock shows 00:00.
        game.Host.StepSeconds(25f);
        Assert.Equal("00:00", time.text);
        Assert.True(clock.HasEnded);
        Assert.True(game.StepUntilLoaded(SceneNames.Continue, limitSeconds: 1.5f));
        Assert.False(game.Game.IsWinResult);
        Assert.Equal(2, game.Game.CurrDeathCount);

        // The continue is paid once, and the run's earnings are not charged for it.
        Assert.Equal(before - price, coins.GetCurrency(CurrencyType.Coins));
        Assert.Equal(0, coins.GetAccumulated(CurrencyType.Coins));
        Assert.Equal(0f, ScoreManager.Instance!.Score);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Hound Hollow left alone until the pack bites it to death: the paid continue refills the health and keeps the
    /// avatar immune for a moment, so the hounds still around it cannot take the refill back at once.
    /// </summary>
    [Fact]
    public void A_continue_among_chasers_gives_the_avatar_a_moment_before_they_can_hurt_it_again()
    {
        const string Level = "Level20";
        using var game = new GameTestHost(seed: 1);
        var run = Playtest.Play(game, 20, steer: false, 200f);
        Assert.Equal("died", run.Outcome);
        Assert.True(game.StepUntilLoaded(SceneNames.Continue));
        game.Host.StepFrames(2);

        var health = game.Find<HealthController>(Level, "Player");
        game.Click("Continue:Canvas/Panel/ContinuePanel/ContinueButton");
        Assert.True(game.StepUntilLoaded(SceneNames.Continue, loaded: false));
        Assert.Equal(health.maxVal, health.CurrVal);

        game.Host.StepSeconds(health.continueImmunity - 0.2f);
        Assert.Equal(health.maxVal, health.CurrVal);
        Assert.False(game.Game.GameHasResolved);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// A won level behind its win panel: the objectives on the field may stay, but nothing new is spawned (not even
    /// when a level object asks the spawner to start, as one wired to it can), the spawner's level stands, and the
    /// score the panel shows is the score the run was won with. Level 1 is won between two rises of the spawner's
    /// level, level 2 with its pickups dropping, level 4 with objectives still on their way to the avatar.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Behind_the_win_panel_nothing_spawns_and_the_score_stays_the_one_the_run_was_won_with(int levelNumber)
    {
        using var game = new GameTestHost(seed: 1);
        var run = Playtest.Play(game, levelNumber, steer: true, 200f);
        Assert.True(run.Won, run.ToString());
        Assert.True(game.StepUntilLoaded(SceneNames.WinScene));
        game.Host.StepFrames(2);
        var spawner = game.Runtime.FindObjectOfType<ProgressiveSpawner>()!;
        var pickUps = game.Runtime.FindObjectsOfType<PickUpSpawner>();
        var (spawned, level, score) = (spawner.SpawnedCount + pickUps.Sum(p => p.Dropped), spawner.currLevel, ScoreManager.Instance!.Score);
        var shown = game.Find<Text>(SceneNames.WinScene, "Canvas/Panel/Score").text;

        game.Host.StepSeconds(20f);
        GameManager.RaiseSpawnActive(true);
        game.Host.StepSeconds(20f);

        Assert.True(game.IsLoaded(SceneNames.WinScene));
        Assert.Equal((spawned, level, score), (spawner.SpawnedCount + pickUps.Sum(p => p.Dropped), spawner.currLevel, ScoreManager.Instance!.Score));
        Assert.False(spawner.IsChainRunning);
        Assert.Equal(shown, game.Find<Text>(SceneNames.WinScene, "Canvas/Panel/Score").text);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>A run lost by its player and continued: the spawner makes objectives again and they score.</summary>
    [Fact]
    public void A_continue_after_a_death_brings_spawning_back()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var (display, _) = OpenContinue(game);
        var spawner = game.Runtime.FindObjectOfType<ProgressiveSpawner>()!;
        game.Host.StepSeconds(1f);
        var spawned = spawner.SpawnedCount;
        Assert.False(spawner.IsChainRunning);

        display.ContinueWithCost();
        game.Host.StepSeconds(5f);

        Assert.True(spawner.IsChainRunning);
        Assert.True(spawner.SpawnedCount > spawned, "no objective was spawned after the continue");
        Assert.False(game.Game.GameHasResolved);
    }

    /// <summary>
    /// The paid offer's label, "Continue (100 Coins)", sits beside the coin icon at the button's left: it ran under
    /// the icon, and with larger text its first letter was drawn over the coin; a price that does not fit shrinks on its
    /// one line rather than breaking in two.
    /// </summary>
    [Fact]
    public void The_continue_price_label_keeps_clear_of_its_coin_icon()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        OpenContinue(game);
        const string Button = "Continue:Canvas/Panel/ContinuePanel/ContinueButton";
        var text = game.Find<Text>(SceneNames.Continue, "Canvas/Panel/ContinuePanel/ContinueButton/Label");
        Assert.Contains("Coins", text.text);
        foreach (var steps in new[] { 0, 1 })
        {
            ThemeTextSize.For(game.Runtime).Set(steps);
            var layout = text.GetLayout();
            Assert.True(
                layout.Lines.Count == 1 && layout.Width <= text.RectTransform.Width,
                $"at {steps} step(s) up \"{text.text}\" takes {layout.Lines.Count} line(s), {layout.Width} of {text.RectTransform.Width}");
        }

        // The label's box, not only its letters: a centred text that grows (a larger price, larger text) fills it.
        Assert.True(ScreenLayout.TryBounds(game.Runtime.FindObject(Button + "/Label")!, out var label, out _));
        Assert.True(ScreenLayout.TryBounds(game.Runtime.FindObject(Button + "/CoinIcon")!, out var icon, out _));
        Assert.False(ScreenLayout.Overlap(label, icon), "the label runs under the coin icon");
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>Level 1 lost by its player: the popup as the game opens it.</summary>
    private static (ContinueDisplay Display, HealthController Health) OpenContinue(GameTestHost game)
    {
        LevelManager.Instance!.OpenCurrentLevel();
        Assert.True(game.StepUntilLoaded("Level1"));
        game.Host.StepFrames(2);
        var health = game.Find<HealthController>("Level1", "Player");
        game.Game.ResolveGame(false);
        Assert.True(game.StepUntilLoaded(SceneNames.Continue));
        game.Host.StepFrames(1);
        return (game.Find<ContinueDisplay>(SceneNames.Continue, "Canvas"), health);
    }
}
