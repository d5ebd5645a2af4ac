/*
 * Plays the wheel screen in whole headless runs of the program. Each test writes a timed input
 * script that clicks and checks labels while the run goes on, then reads the status for the prize,
 * the balances and any expectation that failed; a failed one also makes the exit code non-zero.
 * Both tests pass a fixed seed, since the script and the sums count on where the wheel lands. The
 * second test starts the program three times on one data folder, so the later runs see what the
 * first one saved.
 */
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The wheel screen played once headless from an input script, as a player would.</summary>
public sealed class SpinWheelProgramTests
{
    public SpinWheelProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void A_script_spins_once_collects_the_prize_buys_spins_and_goes_back_to_the_menu()
    {
        using var run = new ProgramRun();
        // The leading numbers are seconds of the run. The result is checked only at 14.0, almost
        // eleven seconds after the click, so a longer spin would need every later time moved along
        // with it.
        var script = run.Script(
            "3.0 click SpinWheelScene:Canvas/SpinButton",
            "3.2 expect-text SpinWheelScene:Canvas/SpinButton/Label \"Spinning...\"",
            "# the wheel has stopped through a peg and the result is up",
            "14.0 expect-active SpinWheelScene:Canvas/ClaimDisplay",
            "14.0 expect-text SpinWheelScene:Canvas/ClaimDisplay/Card/Header \"You Got\"",
            "14.0 expect-text SpinWheelScene:Canvas/ClaimDisplay/Card/Amount \"200\"",
            "14.0 expect-text SpinWheelScene:Canvas/SpinButton/Label \"Spin\"",
            "14.2 click SpinWheelScene:Canvas/ClaimDisplay/Card/CollectButton",
            "14.6 expect-inactive SpinWheelScene:Canvas/ClaimDisplay",
            "15.0 click SpinWheelScene:Canvas/BuyPanel/BuyButton",
            "15.3 expect-text SpinWheelScene:Canvas/BoughtDisplay/Text \"Bought 3 spins\"",
            "15.5 click SpinWheelScene:Canvas/BoughtDisplay/OkButton",
            "16.0 click SpinWheelScene:Canvas/BackButton",
            "19.0 expect-scene MainMenu");

        // The run stops at 19.5, after the last expectation at 19.0, so the change to the menu is
        // checked before the program ends.
        Assert.Equal(0, run.Run("--headless", "--scene", "SpinWheelScene", "--seed", "4", "--input-script", script, "--seconds", "19.5", "--status"));

        var status = run.Status();
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        Assert.Equal("MainMenu", status.GetProperty("scene").GetString());
        Assert.Equal("currency:Coins:200", status.GetProperty("wheelLastPrize").GetString());
        // Each sum is the starting balance plus what the script did: the 200 coin prize, five gems
        // paid for the purchase, and one spin used against three bought, which leaves 7.
        Assert.Equal(150 + 200, status.GetProperty("coins").GetInt32());
        Assert.Equal(10 - 5, status.GetProperty("gems").GetInt32());
        Assert.Equal(5 - 1 + 3, status.GetProperty("spins").GetInt32());
    }

    [Fact]
    public void A_script_spends_the_last_spin_finds_the_wheel_locked_buys_three_and_the_count_and_the_gems_are_there_after_a_restart()
    {
        // One spin to start with, and an hour for the next, so the run's own time brings none back.
        using var content = new ContentCopy();
        // Only the copy is edited, and both play runs get it through --content.
        content.Replace("scenes/_PersistentScene.json", "\"spinTimer\": 1,", "\"spinTimer\": 60, \"startingSpinCount\": 1,");
        using var run = new ProgramRun();
        var data = Path.Combine(run.Folder, "data");
        const string Count = "SpinWheelScene:Canvas/SpinsPanel/Count/Count";
        var script = run.Script(
            $"3.0 expect-text {Count} \"1\"",
            "3.1 click SpinWheelScene:Canvas/SpinButton",
            $"3.3 expect-text {Count} \"0\"",
            "14.0 expect-active SpinWheelScene:Canvas/ClaimDisplay",
            "14.2 click SpinWheelScene:Canvas/ClaimDisplay/Card/CollectButton",
            "14.6 expect-text SpinWheelScene:Canvas/SpinButton/Label \"Out of spins\"",
            "14.6 expect-active SpinWheelScene:Canvas/BuyPanel/BuyButton/NoSpinsBadge",
            "# the locked wheel does not turn",
            "15.0 click SpinWheelScene:Canvas/SpinButton",
            "15.3 expect-text SpinWheelScene:Canvas/SpinButton/Label \"Out of spins\"",
            $"15.3 expect-text {Count} \"0\"",
            "16.0 click SpinWheelScene:Canvas/BuyPanel/BuyButton",
            "16.3 expect-text SpinWheelScene:Canvas/BoughtDisplay/Text \"Bought 3 spins\"",
            $"16.3 expect-text {Count} \"3\"",
            "16.5 click SpinWheelScene:Canvas/BoughtDisplay/OkButton",
            "16.8 expect-inactive SpinWheelScene:Canvas/BuyPanel/BuyButton/NoSpinsBadge",
            "17.0 click SpinWheelScene:Canvas/SpinButton",
            "17.2 expect-text SpinWheelScene:Canvas/SpinButton/Label \"Spinning...\"",
            $"17.2 expect-text {Count} \"2\"",
            "30.0 expect-active SpinWheelScene:Canvas/ClaimDisplay",
            "30.2 click SpinWheelScene:Canvas/ClaimDisplay/Card/CollectButton",
            "31.0 quit");

        // No --seconds here: the script's own quit at 31.0 ends the run.
        var code = run.RunRaw("--content", content.Root, "--data-dir", data, "--headless", "--scene", "SpinWheelScene", "--seed", "4", "--input-script", script, "--status");

        var status = run.Status();
        Assert.True(code == 0, "failed: " + string.Join("; ", status.GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Equal(10 - 5, status.GetProperty("gems").GetInt32());

        // Two are left, and one more when the second spin landed on the spin slice.
        var spins = status.GetProperty("spins").GetInt32();
        // 1 spin to start, less 1, plus 3 bought, less 1 again makes 2; a prize of one spin makes
        // it 3.
        Assert.Equal(status.GetProperty("wheelLastPrize").GetString() == "spin:spins:1" ? 3 : 2, spins);
        // Printing the save is a run of its own on the same data folder, so it shows what reached
        // the disk and not what the first run held in memory.
        Assert.Equal(0, run.RunRaw("--content", content.Root, "--data-dir", data, "--print-save", "playerData"));
        Assert.Contains($"\"spins\":{spins},", run.Stdout, StringComparison.Ordinal);
        Assert.Contains("\"gems\":5,", run.Stdout, StringComparison.Ordinal);

        // The edited content starts a new player with 1 spin, so a label of 2 or 3 can come only
        // from the save.
        var again = run.Script(
            $"3.0 expect-text {Count} \"{spins}\"",
            "3.5 quit");
        code = run.RunRaw("--content", content.Root, "--data-dir", data, "--headless", "--scene", "SpinWheelScene", "--seed", "4", "--input-script", again, "--status");
        Assert.True(code == 0, "after the restart: " + string.Join("; ", run.Status().GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal(spins, run.Status().GetProperty("spins").GetInt32());
        Assert.Equal(10 - 5, run.Status().GetProperty("gems").GetInt32());
    }
}
