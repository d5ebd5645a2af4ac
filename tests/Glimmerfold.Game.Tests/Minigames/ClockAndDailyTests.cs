/*
 * Checks two separate features: the countdown of the timed level, and the daily reward screen
 * against a token server. The clock tests mostly begin with StartClock, which opens the level and
 * raises the timer event, then step an exact amount of time and compare the text, colour and
 * counters. One of them uses a bare host with nothing but the clock component in it. The daily
 * tests run in a TokenWorld, which holds both the game and the server, so a claim can be followed
 * from the button to the ledger.
 */
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tests.Tokens;
using Glimmerfold.TokenServer;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Minigames;

/// <summary>The timed level's clock, and the daily reward against a local token server.</summary>
public sealed class ClockAndDailyTests
{
    private const string Level = "Level7";

    public ClockAndDailyTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void The_timed_level_counts_90_seconds_down_to_00_00_flickers_from_10_left_and_is_won_a_second_later()
    {
        using var game = new GameTestHost();
        var clock = StartClock(game);
        var text = game.Find<Text>(Level, "ClockCanvas/Clock/Time");
        var face = game.Find<Image>(Level, "ClockCanvas/Clock");
        var start = face.color;

        Assert.Equal("01:30", text.text);
        // Times are counted from the clock's start, and elapsed turns them into steps. They lie
        // half a second from a tick, so a frame of rounding cannot change the text: after 30.5 s,
        // 30 ticks have passed and 90 - 30 shows as 01:00.
        var expected = new (float At, string Text)[] { (1.5f, "01:29"), (30.5f, "01:00"), (31.5f, "00:59"), (79.5f, "00:11") };
        var elapsed = 0f;
        foreach (var (at, shown) in expected)
        {
            game.Host.StepSeconds(at - elapsed);
            elapsed = at;
            Assert.Equal(shown, text.text);
        }

        Assert.Equal(0, clock.AlertSequencesStarted);
        // Ten seconds are left at 80 s, and from there the colour changes each second. Sampling
        // just before each second ends gives a colour change time to finish: alert until 81,
        // normal until 82, and so on.
        var flicker = new (float At, bool Alert)[] { (80.99f, true), (81.99f, false), (82.99f, true), (83.99f, false) };
        foreach (var (at, alert) in flicker)
        {
            game.Host.StepSeconds(at - elapsed);
            elapsed = at;
            Assert.Equal(alert ? clock.alertColor : start, face.color);
        }

        // One sequence for every frame of the alert second.
        Assert.InRange(clock.AlertSequencesStarted, 55, 61);

        game.Host.StepSeconds(89.5f - elapsed);
        Assert.Equal("00:01", text.text);
        Assert.False(clock.HasEnded);
        game.Host.StepSeconds(1f);
        Assert.Equal("00:00", text.text);
        Assert.True(clock.HasEnded);
        // Reaching zero ends the clock but does not yet win the level. At 90.5 s the run is still
        // open; the next step passes the extra second.
        Assert.False(game.Game.GameHasResolved);
        game.Host.StepSeconds(1.1f);
        Assert.True(game.Game.GameHasResolved);
        Assert.True(game.Game.IsWinResult);

        // The flicker outlives the clock.
        var phase = face.color;
        // One second is one turn of the flicker, so the colour must have changed if it is still
        // running.
        game.Host.StepSeconds(1f);
        Assert.NotEqual(phase, face.color);
    }

    [Fact]
    public void A_continue_after_a_death_sets_the_stopped_clock_going_again_from_where_it_stood()
    {
        using var game = new GameTestHost();
        var clock = StartClock(game);
        var text = game.Find<Text>(Level, "ClockCanvas/Clock/Time");
        game.Host.StepSeconds(5.5f);
        var health = game.Find<HealthController>(Level, "Player");
        // Damage equal to the full maximum kills in one hit.
        health.TakeDamage(health.MaxVal);
        Assert.True(game.StepUntilLoaded(SceneNames.Continue));
        game.Host.StepFrames(2);
        var stood = text.text;
        game.Host.StepSeconds(2f);
        Assert.Equal(stood, text.text);

        game.Click("Continue:Canvas/Panel/ContinuePanel/ContinueButton");
        Assert.True(game.StepUntilLoaded(SceneNames.Continue, loaded: false));
        // Taken after the continue screen has gone, so the three seconds are measured from the
        // resumed clock.
        var seconds = clock.totalTime;
        game.Host.StepSeconds(3.05f);

        // totalTime falls in whole seconds, so the difference is exactly 3; the extra 0.05 s keeps
        // the third tick from being missed through rounding.
        Assert.Equal(seconds - 3f, clock.totalTime);
        Assert.False(clock.HasEnded);
    }

    [Fact]
    public void The_clock_alert_flickers_without_making_anything_new()
    {
        using var game = new GameTestHost();
        var clock = StartClock(game);
        var face = game.Find<Image>(Level, "ClockCanvas/Clock");
        // Stops half a second before the alert, so its very first frame falls inside the measured
        // stretch.
        game.Host.StepSeconds(79.5f);

        // The alert second and the flicker's first turns, frame by frame.
        var allocated = 0L;
        var alertFrames = 0;
        // 270 frames are about 4.5 s, from 79.5 to 84. They hold the alert turns 80 to 81 and 82
        // to 83, about 120 frames, hence the range of 110 to 130 below.
        for (var i = 0; i < 270; i++)
        {
            // Read right around the frame and for this thread only, so the test's own work in the
            // loop is not counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.StepFrame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            alertFrames += face.color == clock.alertColor ? 1 : 0;
        }

        Assert.InRange(clock.AlertSequencesStarted, 55, 61);
        Assert.InRange(alertFrames, 110, 130);
        // Means something only after the two range checks above, which show that the alert really
        // ran during the measured frames.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Long_frames_keep_their_remainder_so_the_clock_keeps_real_time_and_a_stop_holds_its_value()
    {
        using var game = new GameTestHost();
        StartClock(game);
        var text = game.Find<Text>(Level, "ClockCanvas/Clock/Time");

        // Frames of 0.3 s, as after a stall: dropping each second's overshoot would make 40 of them 10 s, not 12.
        game.Runtime.Time.MaxFrameDelta = 1f;
        // The first tick comes on the fourth frame, at 1.2 s. The 0.2 s left over is carried on,
        // so the next one needs only three frames. Forty frames make 12 s, and 90 - 12 shows as
        // 01:18.
        game.Host.FrameDelta = 0.3f;
        game.Host.StepFrames(40);
        Assert.Equal("01:18", text.text);

        GameManager.RaiseTimerSetActive(false);
        // Six seconds pass while the clock is stopped, and none may be made up later: the ten
        // frames after the restart take off just their own three.
        game.Host.StepFrames(20);
        Assert.Equal("01:18", text.text);
        GameManager.RaiseTimerSetActive(true);
        game.Host.StepFrames(10);
        Assert.Equal("01:15", text.text);
    }

    [Fact]
    public void A_clock_switched_off_and_on_again_still_starts_and_stops_with_the_run()
    {
        using var host = new HeadlessHost();
        var clock = host.Runtime.CreateObject("Clock").AddComponent<ClockController>();
        // A frame passes first, so that the component is running before it is switched off.
        host.StepFrames(1);
        clock.Enabled = false;
        clock.Enabled = true;

        // The clock is reached only through this event, so the test fails if switching off drops
        // the subscription and switching on does not restore it.
        GameManager.RaiseTimerSetActive(true);
        Assert.True(clock.isOngoing);
        GameManager.RaiseTimerSetActive(false);
        Assert.False(clock.isOngoing);
    }

    [Theory]
    [InlineData(FaultKind.None, true)]
    [InlineData(FaultKind.ErrorBody, false)]
    [InlineData(FaultKind.Status, false)]
    public void A_daily_claim_pays_the_default_amount_into_the_ledger_and_closes_only_when_paid(FaultKind fault, bool paid)
    {
        using var world = new TokenWorld();
        world.LoginFromScreen();
        world.Game.Scenes.CloseSceneAsync(SceneNames.ZRBLogin);
        world.Game.Scenes.OpenSceneAsync(SceneNames.DailyLogin, true);
        Assert.True(world.Game.StepUntilLoaded(SceneNames.DailyLogin));
        world.Game.Host.StepFrames(2);
        Assert.Equal("5", world.Game.Find<Text>(SceneNames.DailyLogin, "Canvas/Amount").text);
        Assert.False(world.Game.Runtime.FindObject("DailyLogin:Canvas/Spinner")!.ActiveSelf);
        Assert.False(world.Game.Runtime.FindObject("DailyLogin:Canvas/LoginButton")!.ActiveSelf);
        if (fault != FaultKind.None)
        {
            world.SetFault("reward", fault);
            world.Game.Log.Expect("ZRB: ");
        }

        world.Game.Click("DailyLogin:Canvas/ClaimButton");
        // A second click while the first claim is under way: the ledger below must still hold a
        // single payment.
        world.Game.Click("DailyLogin:Canvas/ClaimButton");
        world.WaitFor(() => world.PopupHeader is not null);
        // Leaves the screen time to close after the popup appears, and equally time to close
        // wrongly after a failed claim.
        world.StepFor(0.3);

        var account = world.Zrb.AccountID!.id;
        // Compares the whole ledger, so a payment to another account, a second entry or any entry
        // after a failure would be caught.
        Assert.Equal(paid ? [(account, 5d)] : [], world.Server.Store.Ledger().Select(e => (e.AccountId, e.Amount)));
        Assert.Equal(paid ? "Zorbit Claimed" : "Claim Error", world.PopupHeader);
        Assert.Equal(!paid, world.Game.IsLoaded(SceneNames.DailyLogin));
        if (!paid)
        {
            // After a failure the player can try again: the spinner is gone and the button accepts
            // clicks.
            Assert.False(world.Game.Runtime.FindObject("DailyLogin:Canvas/Spinner")!.ActiveSelf);
            Assert.True(world.Game.Find<Button>(SceneNames.DailyLogin, "Canvas/ClaimButton").interactable);
        }
    }

    [Fact]
    public void Logged_out_with_server_contact_the_daily_screen_asks_for_a_login_and_cannot_claim()
    {
        // No login is made in this world, which is the state under test.
        using var world = new TokenWorld();
        world.Game.Scenes.OpenSceneAsync(SceneNames.DailyLogin, true);
        Assert.True(world.Game.StepUntilLoaded(SceneNames.DailyLogin));
        world.Game.Host.StepFrames(2);
        Assert.True(world.Game.Runtime.FindObject("DailyLogin:Canvas/LoginButton")!.ActiveSelf);
        Assert.False(world.Game.Find<Button>(SceneNames.DailyLogin, "Canvas/ClaimButton").interactable);
    }

    private static ClockController StartClock(GameTestHost game)
    {
        game.BootToMenu();
        var levels = game.Runtime.FindObjectOfType<LevelManager>()!;
        // Looks the level up by scene name, so the test does not depend on its place in the list.
        levels.SetAndOpenCurrLevel(levels.Levels.FindIndex(l => l.sceneName == Level));
        Assert.True(game.StepUntilLoaded(Level, limitSeconds: 3));
        game.Host.StepFrames(2);
        var clock = game.Find<ClockController>(Level, "ClockCanvas/Clock");
        // Starts the countdown directly, without a tap on the overlay, so the tests can count
        // their time from the return of this method.
        GameManager.RaiseTimerSetActive(true);
        return clock;
    }
}
