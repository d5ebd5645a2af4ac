/*
 * Checks the frenzy bar and the power bar in a headless host, where game time passes only when the
 * test steps it. The frenzy tests that need stages get them from Make, which links a handler to a
 * spawner and steps a frame before any points are added. The tests then add points or raise the
 * static game-end event and read the bar's state back. The power bar is built inside its own
 * tests, with its thresholds set before the first frame.
 */
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Frenzy;
using Glimmerfold.Game.Gameplay.Hud;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Tests.Gameplay;

public sealed class FrenzyRulesTests
{
    [Theory]
    [InlineData(5f, 10f, 0.5f)]
    [InlineData(5f, 0f, 1f)] // a divisor of 0 or less: full with points, empty without
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -2f, 1f)]
    public void Bar_fills_never_divide_by_zero(float value, float divisor, float expected) =>
        Assert.Equal(expected, BarFill.Of(value, divisor));

    [Fact]
    public void Stages_follow_each_other_and_the_last_one_repeats()
    {
        using var host = new HeadlessHost();
        var (frenzy, spawner) = Make(host);

        // Exactly 10 points meet the first stage's requirement, and the frenzy starts within this
        // call, with no frame stepped.
        frenzy.AddFrenzyPoints(10f);
        Assert.True(frenzy.isFrenzyTime);
        Assert.Equal(5f, spawner.bonusTime);
        frenzy.AddFrenzyPoints(50f); // lost: not queued for after the frenzy
        // Slightly more than the stage's 5 seconds, so the end does not hang on how the last frame
        // rounds.
        host.StepSeconds(5.1f);
        Assert.False(frenzy.isFrenzyTime);
        Assert.Equal(0f, frenzy.currFrenzyPoints);

        // 19 points would have filled the first stage, so a bar still waiting here shows that the
        // second stage's 20 is now in force.
        frenzy.AddFrenzyPoints(19f);
        Assert.False(frenzy.isFrenzyTime);
        frenzy.AddFrenzyPoints(1f);
        Assert.Equal(8f, spawner.bonusTime);
        host.StepSeconds(8.1f);
        // There is no third stage, so 20 points start the 8-second one again and the trigger count
        // reaches 3.
        frenzy.AddFrenzyPoints(20f);
        Assert.Equal(8f, frenzy.ActiveFrenzyData!.frenzyDuration);
        Assert.Equal(3, frenzy.frenzyTriggered);
    }

    [Fact]
    public void A_loss_empties_the_bar_and_a_win_leaves_it()
    {
        using var host = new HeadlessHost();
        var (frenzy, _) = Make(host);
        // 4 points stay below the first stage's 10, so no frenzy starts and only the endings can
        // change the count.
        frenzy.AddFrenzyPoints(4f);
        GameManager.RaiseGameEnd(true);
        Assert.Equal(4f, frenzy.currFrenzyPoints);
        GameManager.RaiseGameEnd(false);
        Assert.Equal(0f, frenzy.currFrenzyPoints);
    }

    [Fact]
    public void A_bar_switched_off_and_on_again_still_empties_on_a_loss()
    {
        using var host = new HeadlessHost();
        var (frenzy, _) = Make(host);
        frenzy.AddFrenzyPoints(4f);
        frenzy.Enabled = false;
        frenzy.Enabled = true;

        GameManager.RaiseGameEnd(false);
        Assert.Equal(0f, frenzy.currFrenzyPoints);
    }

    [Fact]
    public void Empty_stage_and_threshold_lists_disable_their_bars_with_one_warning_each()
    {
        using var host = new HeadlessHost();
        var frenzy = host.Runtime.CreateObject("Frenzy").AddComponent<FrenzyHandler>();
        var power = host.Runtime.CreateObject("Power").AddComponent<PowerUpBar>();
        host.StepFrames(1);

        // Both bars are used twice, yet two warnings are expected in all: a repeated call must not
        // warn again.
        frenzy.AddFrenzyPoints(3f);
        frenzy.AddFrenzyPoints(3f);
        power.AddPower(3);
        power.ActivatePower();

        Assert.Equal(0f, frenzy.currFrenzyPoints);
        Assert.Equal(0, power.currPower);
        Assert.Equal(2, host.Log.Warnings.Count);
    }

    [Fact]
    public void A_full_power_bar_keeps_its_overshoot_until_activated_and_then_needs_the_next_threshold()
    {
        using var host = new HeadlessHost();
        var power = host.Runtime.CreateObject("Power").AddComponent<PowerUpBar>();
        power.requiredPower = [3, 5];
        power.powerUpDuration = 2f;
        var ended = 0;
        power.onPowerEnd.AddListener(() => ended++);
        host.StepFrames(1);

        // With a threshold of 3, the second call reaches 4 and fills the bar; the third is
        // ignored, so the count is 4 and not 6.
        power.AddPower(2);
        power.AddPower(2);
        power.AddPower(2);
        Assert.Equal(4, power.currPower);

        power.ActivatePower();
        Assert.True(power.isPowerActive);
        // Activation has emptied the bar, and power added while the effect runs is dropped, so the
        // count stays 0.
        power.AddPower(2);
        Assert.Equal(0, power.currPower);
        host.StepSeconds(2.1f);
        Assert.Equal(1, ended);
        Assert.Equal(5, power.CurrentRequirement);
    }

    private static (FrenzyHandler Frenzy, ProgressiveSpawner Spawner) Make(HeadlessHost host)
    {
        var spawner = host.Runtime.CreateObject("Spawner").AddComponent<ProgressiveSpawner>();
        spawner.bonusModeType = BonusType.Frenzy;
        var frenzy = host.Runtime.CreateObject("Frenzy").AddComponent<FrenzyHandler>();
        frenzy.frenzyProgression = [new() { frenzyReq = 10f, frenzyDuration = 5f }, new() { frenzyReq = 20f, frenzyDuration = 8f }];
        spawner.frenzy = frenzy;
        // The handler's link back to the spawner is set by the time this frame ends, which the
        // next line checks for each test that uses it.
        host.StepFrames(1);
        Assert.Same(spawner, frenzy.spawner);
        return (frenzy, spawner);
    }
}
