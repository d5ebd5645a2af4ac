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

        Assert.Equal(0, run.Run("--headless", "--scene", "SpinWheelScene", "--seed", "4", "--input-script", script, "--seconds", "19.5", "--status"));

        var status = run.Status();
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        Assert.Equal("MainMenu", status.GetProperty("scene").GetString());
        Assert.Equal("currency:Coins:200", status.GetProperty("wheelLastPrize").GetString());
        Assert.Equal(150 + 200, status.GetProperty("coins").GetInt32());
        Assert.Equal(10 - 5, status.GetProperty("gems").GetInt32());
    }
}
