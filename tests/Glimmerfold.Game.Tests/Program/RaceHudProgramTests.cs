using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The race HUD played by a headless script, at the screen size the game runs in.</summary>
public sealed class RaceHudProgramTests
{
    public RaceHudProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// Market Dash's shopping list lays its rows of things to avoid out to the screen's right edge; a row of those
    /// shows its icon alone, so nothing of it may come inside the safe margins, as authored or with larger text.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_market_dash_hud_keeps_the_safe_margins_with_its_rows_of_things_to_avoid(bool largerText)
    {
        using var run = new ProgramRun();
        var lines = new List<string>();
        if (largerText)
        {
            lines.Add("3.0 click MainMenu:SettingsButton");
            lines.Add("3.6 click Settings:LargerTextToggle");
            lines.Add("4.0 click Settings:CloseButton");
        }

        lines.Add("4.5 click MainMenu:PlayButton");
        lines.Add("6.0 expect-scene Level17");
        lines.Add("6.1 click TapArea");
        lines.Add("9.0 expect-in-margins Level17");
        using (var game = new GameTestHost(Path.Combine(run.Folder, "data")))
        {
            game.BootToMenu();
            LevelManager.Instance!.UpdateCurrLevel(16);
        }

        var exit = run.Run("--headless", "--seconds", "9.5", "--seed", "1", "--input-script", run.Script([.. lines]), "--status");
        var status = run.Status();
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray().Select(f => f.GetString()));
        Assert.Equal(0, exit);
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
    }
}
