/*
 * Runs the program headless with and without --dev and compares what a script can reach and what
 * the final status reports. With --dev, the script opens the debug popup by its badge and adds
 * coins. Without it, a launch aimed straight at the popup must end in the main menu with the coins
 * unchanged.
 */
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The developer setting from the command line: the debug popup is there with --dev and nowhere without it.</summary>
public sealed class DeveloperSettingProgramTests
{
    public DeveloperSettingProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void With_dev_a_script_adds_coins_through_the_debug_popup_and_the_status_shows_them()
    {
        using var run = new ProgramRun();
        var script = run.Script(
            "3.0 expect-text DevTools/DevButton/Label DEV",
            "3.0 click DevButton",
            "3.5 expect-open DebugPopup",
            "3.6 click DebugPopup:Canvas/Panel/Tools/AddCoinsButton",
            "3.8 click DebugPopup:Canvas/Panel/CloseButton",
            "4.5 expect-closed DebugPopup");

        Assert.Equal(0, run.Run("--headless", "--dev", "--seconds", "5", "--seed", "1", "--input-script", script, "--status"));
        var status = run.Status();
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        // 150 is the balance the run without --dev ends with, and one click on AddCoinsButton adds
        // 1000, giving 1150.
        Assert.Equal(150 + 1000, status.GetProperty("coins").GetInt32());
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void Without_dev_neither_the_badge_nor_a_launch_on_the_popup_opens_it()
    {
        using var run = new ProgramRun();
        var script = run.Script(
            "4.0 expect-closed DebugPopup",
            "4.0 expect-open MainMenu");

        // DebugPopup is asked for as the start scene, which goes round the badge, so the setting
        // has to be checked where the popup opens as well.
        Assert.Equal(0, run.Run("--headless", "--scene", "DebugPopup", "--seconds", "5", "--seed", "1", "--input-script", script, "--status"));
        var status = run.Status();
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        Assert.Equal(150, status.GetProperty("coins").GetInt32());
        Assert.Contains(run.Log.Warnings, w => w.StartsWith("DebugPopup opens only while the developer setting", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Log.Lines, l => l.Message == "added coins");
    }
}
