using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tests.Tokens;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Minigames;

/// <summary>
/// The wheel's spins as the authored content has them: 5 to start with, a soft cap of 5, one back every minute
/// below it, 3 for 5 gems. The device's wall clock is the test's, moved by hand.
/// </summary>
public sealed class SpinCountTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public SpinCountTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Each_spin_uses_one_and_with_none_left_Spin_is_locked_and_the_buy_panel_offered_until_bought_spins_unlock_it()
    {
        var clock = new TestClock(Start, TimeSpan.Zero);
        using var screen = WheelTestScreen.Open(_ => UseSpins(4), clock: clock);
        var game = screen.Game;
        var spin = game.Find<Button>(WheelTestScreen.Scene, "Canvas/SpinButton");
        var buyPanel = game.Runtime.FindObject("SpinWheelScene:Canvas/BuyPanel")!.Transform;
        var restScale = buyPanel.LocalScale;
        Assert.Equal("1", screen.SpinCount);
        Assert.Equal("Next in 00:01:00", screen.Countdown);

        game.Click("SpinWheelScene:Canvas/SpinButton");
        Assert.Equal("0", screen.SpinCount);
        Assert.Equal("Spinning...", screen.SpinLabel);
        Assert.True(game.Host.StepUntil(() => screen.Active("Canvas/ClaimDisplay"), 20f), "the wheel never stopped");
        game.Click("SpinWheelScene:Canvas/ClaimDisplay/Card/CollectButton");

        Assert.Equal("Out of spins", screen.SpinLabel);
        Assert.False(spin.interactable);
        Assert.True(screen.Active("Canvas/BuyPanel/BuyButton/NoSpinsBadge"));
        game.Host.StepSeconds(0.3f);
        Assert.NotEqual(restScale, buyPanel.LocalScale);

        // A press of the locked button (or the wheel's own handler) turns nothing and uses nothing.
        game.Click("SpinWheelScene:Canvas/SpinButton");
        var wheel = game.Find<SpinWheel>(WheelTestScreen.Scene, "WheelRoot/Wheel");
        wheel.SpinTheWheel();
        Assert.False(wheel.HasSpun);
        Assert.Equal(0, screen.Manager.SpinCount);
        Assert.Equal("Out of spins", screen.SpinLabel);

        game.Click("SpinWheelScene:Canvas/BuyPanel/BuyButton");
        Assert.Equal("3", screen.SpinCount);
        Assert.Equal(5, CurrencyManager.Instance!.GetCurrency(CurrencyType.Premium));
        game.Click("SpinWheelScene:Canvas/BoughtDisplay/OkButton");
        game.Host.StepFrames(2);
        Assert.Equal("Spin", screen.SpinLabel);
        Assert.True(spin.interactable);
        Assert.False(screen.Active("Canvas/BuyPanel/BuyButton/NoSpinsBadge"));
        Assert.Equal(restScale, buyPanel.LocalScale);

        game.Click("SpinWheelScene:Canvas/SpinButton");
        Assert.Equal("2", screen.SpinCount);
    }

    [Fact]
    public void Below_the_soft_cap_a_spin_comes_back_every_spin_timer_minutes_shown_as_a_countdown_and_at_the_cap_the_timer_stands_still()
    {
        var clock = new TestClock(Start, TimeSpan.Zero);
        using var screen = WheelTestScreen.Open(_ => UseSpins(3), clock: clock);
        Assert.Equal(("2", "Next in 00:01:00"), (screen.SpinCount, screen.Countdown));

        // The count and the countdown shown once the clock has moved on by so much.
        (string, string) After(TimeSpan wait)
        {
            clock.Advance(wait);
            screen.Game.Host.StepFrames(2);
            return (screen.SpinCount, screen.Countdown);
        }

        Assert.Equal(("2", "Next in 00:00:01"), After(TimeSpan.FromSeconds(59)));
        Assert.Equal(("3", "Next in 00:01:00"), After(TimeSpan.FromSeconds(1)));

        // Two and a half periods bring two back, which fills the count to the cap: the rest is not kept.
        Assert.Equal(("5", "Full"), After(TimeSpan.FromSeconds(150)));
        Assert.Equal(("5", "Full"), After(TimeSpan.FromMinutes(10)));

        // Bought spins go past the cap, and above it the timer stays still; back below it, it starts afresh.
        screen.Manager.AddSpin(3, false, true);
        screen.Manager.UseSpin();
        Assert.Equal(("7", "Full"), After(TimeSpan.FromMinutes(5)));
        UseSpins(3);
        Assert.Equal(("4", "Next in 00:00:30"), After(TimeSpan.FromSeconds(30)));

        // A won spin on a capped add is not raised past the cap.
        screen.Manager.AddSpin(5, true, true);
        Assert.Equal(5, screen.Manager.SpinCount);
    }

    [Fact]
    public void The_count_and_its_timer_survive_a_restart_and_the_spins_due_while_the_game_was_closed_are_there_at_the_next_start()
    {
        var data = Path.Combine(Path.GetTempPath(), "glimmerfold-spins-" + Guid.NewGuid().ToString("N"));
        var clock = new TestClock(Start, TimeSpan.Zero);
        try
        {
            using (var first = Boot(data, clock))
            {
                UseSpins(3);
                clock.Advance(TimeSpan.FromSeconds(20));
                var saved = SaveManager.LoadFile<PlayerSave>(SaveKeys.PlayerData)!;
                Assert.Equal(2, saved.spins);
                Assert.Equal(Start.UtcDateTime, saved.lastSpinTime);
            }

            // Closed for 70 s more: at 90 s one spin is back and the next is 30 s away.
            clock.Advance(TimeSpan.FromSeconds(70));
            using (var second = Boot(data, clock))
            {
                var wheel = SpinWheelManager.Instance!;
                Assert.Equal(3, wheel.SpinCount);
                Assert.Equal(TimeSpan.FromSeconds(30), wheel.UntilNextSpin);
                Assert.Equal(3, ReadStatus(wheel)["spins"]);
                Assert.Equal(30L, ReadStatus(wheel)["nextSpinSeconds"]);
            }

            // A device clock set back a day does not hold the spins back for that day: the wait is one period at most.
            clock.Advance(TimeSpan.FromDays(-1));
            using var third = Boot(data, clock);
            Assert.Equal(3, SpinWheelManager.Instance!.SpinCount);
            Assert.Equal(TimeSpan.FromMinutes(1), SpinWheelManager.Instance.UntilNextSpin);
        }
        finally
        {
            TokenWorld.DeleteFolder(data);
        }
    }

    [Fact]
    public void The_menus_wheel_badge_shows_while_a_spin_is_left()
    {
        var clock = new TestClock(Start, TimeSpan.Zero);
        using var game = Boot(null, clock);
        var badge = game.Runtime.FindObject("MainMenu:Canvas/WheelButton/WheelBadge")!;
        Assert.True(badge.ActiveSelf);

        UseSpins(5);
        Assert.False(badge.ActiveSelf);

        clock.Advance(TimeSpan.FromMinutes(1));
        game.Host.StepFrames(2);
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void A_spin_purchase_stopped_at_any_file_step_leaves_the_spins_and_the_gem_spend_together_or_neither()
    {
        var (whole, steps) = BuySpins(killAt: 0);
        Assert.Equal((8, 5), whole);
        for (var k = 1; k <= steps; k++)
        {
            var (outcome, _) = BuySpins(killAt: k);
            Assert.True(outcome is (5, 10) or (8, 5), $"stopped at step {k} of {steps}: {outcome.Spins} spins, {outcome.Gems} gems");
        }
    }

    [Theory]
    [InlineData("""{"coins":5,"savedLevel":1}""", 5)] // saved before spins were counted: the authored start
    [InlineData("""{"coins":5,"savedLevel":1,"spins":-4}""", 0)] // damaged: no spins, not a debt
    [InlineData("""{"coins":5,"savedLevel":1,"spins":9,"lastSpinTime":"2026-03-01T11:00:00Z"}""", 9)] // above the cap: kept
    [InlineData("""{"coins":5,"savedLevel":1,"spins":1,"lastSpinTime":"2026-03-01T11:57:30Z"}""", 3)]
    public void A_saved_record_gives_its_spins_and_one_without_them_the_authored_starting_count(string record, int spins)
    {
        var data = Path.Combine(Path.GetTempPath(), "glimmerfold-spins-" + Guid.NewGuid().ToString("N"));
        var clock = new TestClock(Start, TimeSpan.Zero);
        try
        {
            using (Boot(data, clock))
            {
                SaveManager.SaveData(record, SaveKeys.PlayerData, isJson: true);
            }

            using var game = Boot(data, clock);
            Assert.Equal(spins, SpinWheelManager.Instance!.SpinCount);
            Assert.Equal(5, CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins));
        }
        finally
        {
            TokenWorld.DeleteFolder(data);
        }
    }

    // Buys three spins on the wheel with the writes stopped at the killAt-th file step (0: never), then boots again
    // on the same folder, as after a crash: the spins and gems the player has then, and the steps seen.
    private static ((int Spins, int Gems) Outcome, int Steps) BuySpins(int killAt)
    {
        var data = Path.Combine(Path.GetTempPath(), "glimmerfold-spins-" + Guid.NewGuid().ToString("N"));
        var clock = new TestClock(Start, TimeSpan.Zero);
        var faults = new Persistence.SaveFaults(killAt);
        try
        {
            using (var screen = WheelTestScreen.Open(dataDirectory: data, clock: clock))
            {
                Assert.True(SaveManager.Store.Flush());
                SaveManager.Store.Faults = faults;
                screen.Game.Click("SpinWheelScene:Canvas/BuyPanel/BuyButton");
                Assert.Equal(8, screen.Manager.SpinCount);
                SaveManager.Store.Flush();
                SaveManager.Store.Faults = null;
            }

            using var again = Boot(data, clock);
            return ((SpinWheelManager.Instance!.SpinCount, CurrencyManager.Instance!.GetCurrency(CurrencyType.Premium)), faults.Seen.Count);
        }
        finally
        {
            TokenWorld.DeleteFolder(data);
        }
    }

    private static void UseSpins(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Assert.True(SpinWheelManager.Instance!.UseSpin());
        }
    }

    private static GameTestHost Boot(string? data, TimeProvider clock)
    {
        var game = new GameTestHost(data, rt => rt.Services.Set(clock));
        game.BootToMenu();
        return game;
    }

    private static Dictionary<string, object?> ReadStatus(SpinWheelManager wheel)
    {
        var fields = new Dictionary<string, object?>();
        ((Glimmerfold.Game.Core.IStatusSource)wheel).WriteStatus(fields);
        return fields;
    }
}
