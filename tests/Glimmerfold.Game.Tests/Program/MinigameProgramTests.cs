/*
 * Runs the program straight into a minigame scene with a fixed seed and a timed script, then reads
 * the counters in its status to see what the play cost and paid. One test follows a win from the
 * hammer into the chests; the other plays each screen by itself and checks the way back to the
 * menu.
 */
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The hammer and chest screens played headless from input scripts, as a player would, and left again.</summary>
public sealed class MinigameProgramTests
{
    public MinigameProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void A_hammer_jackpot_leads_to_a_chest_pick_that_pays_and_then_back_to_the_menu()
    {
        using var run = new ProgramRun();

        // The meter runs from 0 at its slowest from the moment the screen is up; at 3.6 s it stands past the jackpot line.
        var script = run.Script(
            "3.6 click HammerScene:SwingButton",
            "6.5 expect-active HammerScene:Canvas/ResultPopup/Panel/ClaimButton",
            "6.6 click HammerScene:Canvas/ResultPopup/Panel/ClaimButton",
            "7.5 expect-open ChestScene",
            "10.0 click ChestScene:Chest1",
            "12.5 expect-active ChestScene:Canvas/RetryPrompt",
            "12.6 click ChestScene:Canvas/RetryPrompt/Panel/CancelButton",
            "13.0 click ChestScene:BackHome",
            "14.0 expect-scene MainMenu");

        var code = run.Run("--headless", "--scene", "HammerScene", "--seed", "1", "--input-script", script, "--status");

        var status = run.Status();
        // The exit code is checked first so that a failure message lists the script expectations
        // that did not hold.
        Assert.True(code == 0, "failed: " + string.Join("; ", status.GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Equal(1, status.GetProperty("hammerAttempts").GetInt32());
        Assert.True(status.GetProperty("hammerJackpotWon").GetBoolean());
        // After one swing with a jackpot three hammers remain, while the single swing in the test
        // below leaves two.
        Assert.Equal(3, status.GetProperty("hammers").GetInt32());
        Assert.Equal(2, status.GetProperty("chestPicks").GetInt32());
        // Both ends are included: 160 and 250 coins pass, 159 and 251 fail.
        Assert.InRange(status.GetProperty("coins").GetInt32(), 160, 250);
    }

    [Theory]
    [InlineData("HammerScene", "3.0 click HammerScene:SwingButton", "6.0 click HammerScene:BackButton")]
    [InlineData("ChestScene", "6.0 click ChestScene:Chest3", "9.0 click ChestScene:Canvas/RetryPrompt/Panel/CancelButton")]
    public void Each_screen_plays_once_and_returns_to_the_menu(string scene, string play, string leave)
    {
        using var run = new ProgramRun();
        // Cancelling the chest's retry prompt stays on that screen, so a further click on BackHome
        // is needed. The hammer's BackButton at 6.0 leaves at once, so its third line only checks
        // for the menu at 6.1.
        var back = scene == "ChestScene" ? "9.5 click ChestScene:BackHome" : "6.1 expect-scene MainMenu";
        var script = run.Script(play, leave, back, "10.5 expect-scene MainMenu");

        var code = run.Run("--headless", "--scene", scene, "--seed", "3", "--input-script", script, "--status");

        var status = run.Status();
        Assert.True(code == 0, "failed: " + string.Join("; ", status.GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        if (scene == "HammerScene")
        {
            Assert.Equal(2, status.GetProperty("hammers").GetInt32());
            Assert.Equal(1, status.GetProperty("hammerAttempts").GetInt32());
        }
        else
        {
            // Declining the retry keeps the count at two after one pick, as in the jackpot run.
            Assert.Equal(2, status.GetProperty("chestPicks").GetInt32());
        }
    }
}
