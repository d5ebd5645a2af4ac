/*
 * Plays Level2 twice with input scripts against one ProgramRun, whose data folder outlives each
 * run, so the second run starts from the inventory the first one saved. After each run the status
 * line is checked first and the saved inventory is then printed by a separate --print-save run.
 * That order matters, since every run replaces Stdout and with it the status line.
 */
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>Level 2 played headless from input scripts: an item picked up on the field, then used from the item bar.</summary>
public sealed class PickUpScriptTests
{
    public PickUpScriptTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void A_script_picks_up_a_magnet_and_a_later_run_uses_it_from_the_item_bar_and_the_saved_inventory_follows()
    {
        using var run = new ProgramRun();

        // On this seed the first drop is a magnet; the avatar is dragged onto it as a finger would.
        var pickUp = run.Script(
            "3.5 click Level2:LevelCanvas/Instructions/TapArea",
            "4.0 expect-text Level2:ItemBar/Magnet/Count \"0\"",
            "4.0 wait-for Level2:PickUp 30",
            "4.1 drag Level2:Player Level2:PickUp 0.6",
            "5.2 expect-text Level2:ItemBar/Magnet/Count \"1\"",
            "5.5 end");
        var code = run.Run("--headless", "--scene", "Level2", "--seed", "3", "--input-script", pickUp, "--status");
        // The message is built even when the code is 0, so a run without a status line fails here
        // inside Status().
        Assert.True(code == 0, "failed: " + string.Join("; ", run.Status().GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal(0, run.Status().GetProperty("errors").GetInt32());
        Assert.Equal(0, run.Run("--print-save", "playerInventory"));
        Assert.Contains("""{"id":"magnet","quantity":1}""", run.Stdout);

        // Script rewrites the same script.txt, which is possible here because the first run has
        // already ended.
        var use = run.Script(
            "3.5 click Level2:LevelCanvas/Instructions/TapArea",
            "4.0 expect-text Level2:ItemBar/Magnet/Count \"1\"",
            "4.5 click Level2:ItemBar/Magnet",
            "4.7 expect-text Level2:ItemBar/Magnet/Count \"0\"",
            "4.7 expect-active Level2:Player/MagnetAura",
            "5.0 end");
        code = run.Run("--headless", "--scene", "Level2", "--seed", "3", "--input-script", use, "--status");
        Assert.True(code == 0, "failed: " + string.Join("; ", run.Status().GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal(0, run.Status().GetProperty("errors").GetInt32());
        Assert.Equal(0, run.Run("--print-save", "playerInventory"));
        Assert.DoesNotContain("magnet", run.Stdout);
        // The score boosts still listed show that an inventory was printed, so the missing magnet
        // is not just empty output.
        Assert.Contains("""{"id":"scoreBoost","quantity":2}""", run.Stdout);
    }
}
