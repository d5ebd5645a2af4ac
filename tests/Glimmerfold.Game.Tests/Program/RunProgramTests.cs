using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>Whole runs of the game, headless with a fixed seed, played by a script that never steers.</summary>
public sealed class RunProgramTests
{
    public RunProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void An_idle_player_wins_level_one_and_the_next_level_is_saved()
    {
        using var run = new ProgramRun();
        var script = run.Script(
            "3.0 click MainMenu:PlayButton",
            "5.0 click Level1:TapArea",
            "59.0 expect-open WinScene");

        Assert.Equal(0, run.Run("--headless", "--seconds", "60", "--seed", "1", "--input-script", script, "--status"));
        var status = run.Status();
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        Assert.Equal(1, status.GetProperty("currLevel").GetInt32());
        Assert.True(status.GetProperty("runResolved").GetBoolean());

        Assert.Equal(0, run.Run("--print-save", "playerData"));
        Assert.Contains("\"savedLevel\":1", run.Stdout.Replace(" ", string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void An_idle_player_in_endless_mode_dies_pays_once_to_play_on_and_dies_again_to_the_game_over_panel()
    {
        using var run = new ProgramRun();
        var script = run.Script(
            "3.0 click GameScene:TapArea",
            "20.0 expect-open Continue",
            "20.2 click Continue:ContinueButton",
            "20.22 click Continue:ContinueButton", // a double click: the popup is still closing
            "21.0 expect-closed Continue",
            "80.0 expect-open Continue",
            "80.0 expect-active Continue:GameOverPanel",
            "80.0 expect-inactive Continue:ContinuePanel",
            "80.0 expect-active Continue:MenuButton");

        Assert.Equal(0, run.Run("--headless", "--scene", "GameScene", "--seconds", "81", "--seed", "1", "--input-script", script, "--status"));
        var status = run.Status();
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        Assert.Equal(0, status.GetProperty("health").GetSingle());
        Assert.True(status.GetProperty("runResolved").GetBoolean());
        Assert.True(status.GetProperty("continueTimedOut").GetBoolean());

        // 150 starting coins, one 100-coin continue, and the coins caught on the way.
        Assert.Equal(1, run.Log.Lines.Count(l => l.Message.StartsWith("Progression Fail", StringComparison.Ordinal)));
        var coins = status.GetProperty("coins").GetInt32();
        Assert.InRange(coins, 50, 149);
        Assert.True(status.GetProperty("bestScore").GetSingle() > 0f);
    }
}
