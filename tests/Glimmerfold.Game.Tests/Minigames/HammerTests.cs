/*
 * Plays the hammer minigame through a booted game host and checks the meter, the result panel, the
 * hammer balance, the saved flags and the logged events after each hit. Most tests call
 * OpenHammer, which boots to the menu, sets the balance and loads the scene, then take the scene's
 * parts from Screen.Of and swing with HitAt. The outcome of a swing arrives over later frames, so
 * tests step the host until a condition holds before they assert. Balance, lifetime attempts and
 * saves are reached through static managers, which need a booted game. The two threshold tests
 * call LevelReached directly and need no host.
 */
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Minigames;

public sealed class HammerTests
{
    public HammerTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// The cases sit on and just beside the thresholds: 0.5 and 0.9 already count as reached, while
    /// 0.49 falls back to the level below. The lowest level starts at 0, so each fill here reaches
    /// some level and the result is not null.
    /// </summary>
    [Theory]
    [InlineData(0.95f, "jackpot")]
    [InlineData(0.9f, "jackpot")]
    [InlineData(0.6f, "mid")]
    [InlineData(0.5f, "mid")]
    [InlineData(0.49f, "low")]
    [InlineData(0f, "low")]
    public void The_hit_counts_as_the_highest_level_whose_threshold_it_reached(float fill, string expected)
    {
        PowerReq[] levels = [Level("low", 0f), Level("mid", 0.5f), Level("jackpot", 0.9f, "chest")];

        Assert.Equal(expected, HammerPowerBar.LevelReached(levels, fill)!.id);
    }

    [Fact]
    public void A_hit_below_the_lowest_level_reaches_none()
    {
        // 0.2 is under the only threshold, 0.5, and the answer is null rather than the nearest
        // level, so callers have to allow for no level at all.
        Assert.Null(HammerPowerBar.LevelReached([Level("mid", 0.5f)], 0.2f));
    }

    [Fact]
    public void A_jackpot_rings_the_bell_offers_the_chests_and_claiming_opens_them_with_a_fresh_set_of_hammers()
    {
        using var game = OpenHammer();
        var screen = Screen.Of(game);

        screen.HitAt(0.95f);
        var bell = game.Find<Engine.Animation.Animator>("HammerScene", "Canvas/Bell");
        // The bell is awaited before the panel because the order is part of the check: when the
        // ring flag goes up, the panel must still be hidden.
        Assert.True(game.Host.StepUntil(() => bell.GetBool(PingpongFill.RingFlag), 3f));
        Assert.False(screen.Panel.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => screen.Panel.ActiveSelf && !screen.Fill.IsHandling, 3f));

        Assert.True(game.Runtime.FindObject("HammerScene:Canvas/ResultPopup/Panel/ClaimButton")!.ActiveSelf);
        Assert.False(game.Runtime.FindObject("HammerScene:Canvas/ResultPopup/Panel/RetryButton")!.ActiveSelf);
        Assert.Equal(HammerRewardDisplay.ChestRewardText, game.Find<Text>("HammerScene", "Canvas/ResultPopup/Panel/RewardView/RewardText").text);
        Assert.True(game.Log.Contains("Logged winJackpot attempt 1"));
        Assert.True(game.Log.Contains("Logged winFirst attempt 1"));
        Assert.True(PowerHammerManager.Instance!.HasWonJackpot);
        // Both halves matter: a record must load, and the value in it must be true.
        Assert.True(SaveManager.TryLoadOrKeepAside<bool>(SaveKeys.HammerStat, out var stat) && stat);
        Assert.Equal(2, Hammers);

        game.Click("HammerScene:Canvas/ResultPopup/Panel/ClaimButton");
        Assert.True(game.StepUntilLoaded(SceneNames.ChestScene));
        // One swing had left 2 hammers, so a balance equal to the starting set shows that claiming
        // refilled it.
        Assert.Equal(CurrencyManager.Instance!.StartingHammer, Hammers);
        Assert.Equal(0, screen.Controller.CurrAttempt);
        Assert.False(screen.Panel.ActiveSelf);
    }

    [Fact]
    public void Two_misses_only_show_feedback_and_the_last_hammer_shows_the_panel_but_is_no_first_jackpot()
    {
        using var game = OpenHammer();
        var screen = Screen.Of(game);
        var feedback = game.Runtime.FindObject("HammerScene:Canvas/Feedback")!;

        for (var miss = 1; miss <= 2; miss++)
        {
            screen.HitAt(0.2f);
            Assert.True(game.Host.StepUntil(() => feedback.ActiveSelf, 3f));
            // Any of the level's messages passes, so the test does not depend on which one gets
            // shown.
            Assert.Contains(game.Find<Text>("HammerScene", "Canvas/Feedback/Text").text, PowerHammerManager.Instance!.GetPowerReq("weak")!.feedbackMessages);
            Assert.True(game.Host.StepUntil(() => !screen.Fill.IsHandling, 3f));
            Assert.False(feedback.ActiveSelf);
            Assert.False(screen.Panel.ActiveSelf);

            // A miss with hammers left counts twice, and the meter waits for the screen's restart.
            Assert.Equal(2 * miss, screen.Controller.CurrAttempt);
            // The meter stays stopped until AgainButton is clicked, which is why the loop clicks
            // it before the next hit.
            Assert.False(screen.Bar.willMove);
            Assert.True(game.Find<Button>("HammerScene", "Canvas/AgainButton").interactable);
            game.Click("HammerScene:Canvas/AgainButton");
            Assert.True(screen.Bar.willMove);
        }

        screen.HitAt(0.2f);
        Assert.True(game.Host.StepUntil(() => screen.Panel.ActiveSelf && !screen.Fill.IsHandling, 4f));

        Assert.Equal(0, Hammers);
        // Lifetime attempts count swings, so three hits give 3, although the controller's own
        // count has run ahead of that.
        Assert.Equal(3, PowerHammerManager.Instance!.LifeTimeAttempt);
        Assert.True(SaveManager.TryLoadOrKeepAside<int>(SaveKeys.TotalHammerAttempt, out var saved) && saved == 3);
        // The number follows from the double counting of misses: 2 + 2 from the first two, then 1
        // for the last swing, gives 5. This event is logged for a miss too, so the jackpot itself
        // is judged by winFirst, HasWonJackpot and the saved flag.
        Assert.True(game.Log.Contains("Logged winJackpot attempt 5"));
        Assert.False(game.Log.Contains("Logged winFirst"));
        Assert.False(PowerHammerManager.Instance.HasWonJackpot);
        Assert.False(SaveManager.HasFile(SaveKeys.HammerStat));
        Assert.False(game.Runtime.FindObject("HammerScene:Canvas/ResultPopup/Panel/ClaimButton")!.ActiveSelf);
        Assert.True(game.Runtime.FindObject("HammerScene:Canvas/ResultPopup/Panel/RetryButton")!.ActiveSelf);
    }

    [Fact]
    public void A_jackpot_on_the_last_hammer_still_shows_the_out_of_hammers_view_with_the_way_to_the_chests()
    {
        using var game = OpenHammer(hammers: 1);
        var screen = Screen.Of(game);

        screen.HitAt(0.95f);
        Assert.True(game.Host.StepUntil(() => screen.Panel.ActiveSelf && !screen.Fill.IsHandling, 4f));

        // The single hammer is spent by this swing, and an empty balance decides the view even on
        // a jackpot; the jackpot only keeps ClaimButton available.
        Assert.True(game.Runtime.FindObject("HammerScene:Canvas/ResultPopup/Panel/OutView")!.ActiveSelf);
        Assert.False(game.Runtime.FindObject("HammerScene:Canvas/ResultPopup/Panel/RewardView")!.ActiveSelf);
        Assert.True(game.Runtime.FindObject("HammerScene:Canvas/ResultPopup/Panel/ClaimButton")!.ActiveSelf);
        Assert.True(game.Log.Contains("Logged winFirst attempt 1"));
    }

    [Fact]
    public void Without_hammers_a_tap_swings_nothing_and_the_panel_offers_a_retry_that_restores_the_starting_set()
    {
        using var game = OpenHammer(hammers: 0);
        var screen = Screen.Of(game);
        Assert.True(screen.Panel.ActiveSelf);
        Assert.True(game.Runtime.FindObject("HammerScene:Canvas/ResultPopup/Panel/OutView")!.ActiveSelf);

        // Calls the meter's handler directly, then steps two seconds so that a delayed swing would
        // have time to show up in the checks below.
        screen.Bar.SetReward();
        game.Host.StepSeconds(2f);
        Assert.False(screen.Bar.isTriggered);
        Assert.Equal(0, PowerHammerManager.Instance!.LifeTimeAttempt);
        Assert.Equal(0, Hammers);

        // Raises the attempt count first, so that the zero after the retry proves a reset and not
        // just an untouched value.
        screen.Controller.AddAttempt();
        game.Click("HammerScene:Canvas/ResultPopup/Panel/RetryButton");
        Assert.Equal(CurrencyManager.Instance!.StartingHammer, Hammers);
        Assert.Equal(0, screen.Controller.CurrAttempt);
        Assert.False(screen.Panel.ActiveSelf);
        Assert.True(screen.Bar.willMove);
    }

    [Fact]
    public void Out_of_hammers_the_countdown_shows_and_refills_once_the_refresh_time_has_passed()
    {
        using var game = OpenHammer(hammers: 0);
        var manager = PowerHammerManager.Instance!;
        game.Game.serverTimeStart = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var timer = game.Find<Text>("HammerScene", "Canvas/Timer");
        manager.lastAttempt = CountdownText.Now;
        game.Host.StepFrames(2);
        Assert.True(timer.GameObject.ActiveSelf);
        // The prefix ends in the tens digit, so anything from 50 to 59 seconds matches and the
        // frames already stepped do not upset it.
        Assert.StartsWith(HammerSceneController.TimerPrefix + "00:00:5", timer.text);
        Assert.Equal(timer.text, game.Find<Text>("HammerScene", "Canvas/ResultPopup/Panel/OutView/TimerPopup").text);

        // Puts the last attempt one minute further back than the refresh time. The balance was 0,
        // so it must now equal exactly one HammerAddVal.
        manager.lastAttempt = CountdownText.Now.AddMinutes(-manager.HammerRefreshTime - 1);
        game.Host.StepFrames(1);
        Assert.Equal(manager.HammerAddVal, Hammers);
        Assert.False(timer.GameObject.ActiveSelf);
    }

    [Fact]
    public void Fill_speed_stays_in_its_range_unless_told_otherwise_and_ticks_follow_the_scale()
    {
        using var game = OpenHammer();
        var bar = Screen.Of(game).Bar;
        Assert.Equal(10, bar.TickCount);
        for (var i = 0; i < 50; i++)
        {
            bar.IncrementFillRate();
            Assert.InRange(bar.currFillRate, bar.fillRateRange.X, bar.fillRateRange.Y);
        }

        // Passing true lets the rate go over the upper bound, which the increments above never
        // did; the reset then returns it to the lower bound, X.
        bar.AdjustFillRate(10f, true);
        Assert.True(bar.currFillRate > bar.fillRateRange.Y);
        bar.ResetFillRate();
        Assert.Equal(bar.fillRateRange.X, bar.currFillRate);

        Assert.Equal(4, bar.spawnedBars.Count);
    }

    [Fact]
    public void A_boost_is_offered_at_the_designers_attempt_numbers_and_says_no_video_is_available()
    {
        // The test setting stands for a configured ad network, whose videos are never ready here.
        using var game = OpenHammer(configure: AdOffers.On);
        var screen = Screen.Of(game);
        var popup = game.Runtime.FindObject("HammerScene:Canvas/BoostPopup")!;
        screen.Controller.Initialize();
        screen.Controller.Initialize();
        Assert.False(popup.ActiveSelf);

        // Each Initialize call moves on by one attempt: the two calls above offer nothing and this
        // third one brings up the popup.
        screen.Controller.Initialize();
        Assert.True(popup.ActiveSelf);
        Assert.Contains(screen.Controller.adToUse, new[] { "slow", "size" });
        Assert.Equal(HammerSceneController.NoAdAvailable, game.Find<Text>("HammerScene", "Canvas/BoostPopup/Panel/AdButton/Label").text);
        Assert.False(game.Find<Button>("HammerScene", "Canvas/BoostPopup/Panel/AdButton").interactable);
    }

    [Fact]
    public void Without_an_ad_network_no_boost_is_offered()
    {
        using var game = OpenHammer();
        var screen = Screen.Of(game);

        // Seven calls go well past the third, where the popup appears when ads are on, and the
        // popup is checked after each.
        for (var attempt = 0; attempt < 7; attempt++)
        {
            screen.Controller.Initialize();
            Assert.False(game.Runtime.FindObject("HammerScene:Canvas/BoostPopup")!.ActiveSelf);
        }
    }

    private static int Hammers => CurrencyManager.Instance!.GetCurrency(CurrencyType.Hammers);

    private static PowerReq Level(string id, float fill, string key = "") => new() { id = id, key = key, fillNeeded = fill };

    /// <summary>
    /// Leaves the balance alone when hammers is null. Otherwise the balance is set before the scene
    /// opens, so the scene starts with it; the test with 0 relies on this to find the panel already
    /// up. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameTestHost OpenHammer(int? hammers = null, Action<Engine.Core.Runtime>? configure = null)
    {
        var game = new GameTestHost(configure: configure);
        game.BootToMenu();
        if (hammers is { } h)
        {
            var currency = CurrencyManager.Instance!;
            // UpdateCurrency takes a change, not a total, so the difference is passed: with 3 held
            // and 1 wanted, that is -2.
            currency.UpdateCurrency(CurrencyType.Hammers, h - currency.GetCurrency(CurrencyType.Hammers));
        }

        game.Scenes.OpenSceneAsync(SceneNames.HammerScene, false);
        Assert.True(game.StepUntilLoaded(SceneNames.HammerScene));
        game.Host.StepFrames(2);
        return game;
    }

    /// <summary>
    /// References are looked up once, so Of must run after the scene has loaded. Panel is the
    /// ResultPopup object itself, not its child that is named Panel in the paths.
    /// </summary>
    private sealed record Screen(GameTestHost Game, HammerPowerBar Bar, PingpongFill Fill, HammerSceneController Controller, Engine.Core.GameObject Panel)
    {
        public static Screen Of(GameTestHost game) => new(
            game,
            game.Find<HammerPowerBar>("HammerScene", "Canvas/Meter"),
            game.Find<PingpongFill>("HammerScene", "Controller"),
            game.Find<HammerSceneController>("HammerScene", "Controller"),
            game.Runtime.FindObject("HammerScene:Canvas/ResultPopup")!);

        /// <summary>Stops the meter where the test wants it and taps Swing, as the player would at that moment.</summary>
        public void HitAt(float fill)
        {
            // The meter is stopped before the fill is set, since a moving meter could change the
            // value before the swing reads it.
            Bar.willMove = false;
            Bar.fillImage!.FillAmount = fill;
            Game.Click("HammerScene:Canvas/SwingButton");
        }
    }
}
