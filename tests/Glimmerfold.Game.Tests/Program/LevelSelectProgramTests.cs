/*
 * Prepares a save through an in-process game, then runs the program on the same data folder with a
 * timed input script that walks from the menu through the level select screen into a level. The
 * script's own expectations check the screens, and the final status confirms that none failed.
 */
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The level select screen played by a headless script, as a player reaches it from the main menu.</summary>
public sealed class LevelSelectProgramTests
{
    public LevelSelectProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void A_script_opens_the_level_select_screen_from_the_menu_pages_to_another_area_and_opens_a_reached_level_while_a_locked_one_does_nothing()
    {
        using var run = new ProgramRun();
        // The block disposes this game before the program starts, so the two never have the data
        // folder open together.
        using (var game = new GameTestHost(Path.Combine(run.Folder, "data")))
        {
            game.BootToMenu();
            LevelManager.Instance!.UpdateCurrLevel(3); // levels 1 to 4 reached, Endless unlocked
        }

        // From Glacier, two steps back pass Dunes and reach Meadow. The script has no quit line,
        // so --seconds 8.5 ends the run, half a second after the last expectations.
        var script = run.Script(
            "3.0 expect-active MainMenu:EndlessButton",
            "3.0 expect-apart MainMenu:LevelSelectButton MainMenu:EndlessButton", // sharing the row under Play
            "3.0 click MainMenu:LevelSelectButton",
            "4.0 expect-scene LevelSelect",
            "4.0 expect-text LevelSelect:Area Dunes", // the current level's area
            "4.2 click LevelSelect:NextButton",
            "4.5 expect-text LevelSelect:Area Glacier",
            "4.6 click LevelSelect:level5",
            "5.5 expect-scene LevelSelect",
            "5.6 click LevelSelect:PrevButton",
            "5.8 click LevelSelect:PrevButton",
            "6.0 expect-text LevelSelect:Area Meadow",
            "6.1 click LevelSelect:level2",
            "8.0 expect-scene Level2",
            "8.0 expect-text Level2:LevelName \"Clover Dash\"");
        Assert.Equal(0, run.Run("--headless", "--seconds", "8.5", "--seed", "1", "--input-script", script, "--status"));

        var status = run.Status();
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray());
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        // The index counts from 0, so Level2 is 1, down from the 3 set above.
        Assert.Equal(1, status.GetProperty("currLevel").GetInt32());
    }
}
