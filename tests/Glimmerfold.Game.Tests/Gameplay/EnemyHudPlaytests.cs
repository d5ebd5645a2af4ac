using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Enemies;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// The Thornwood's HUD played through with the enemy bot: at every frame of the run the objective's own display says
/// what the run has done so far, as the score and the pack's count do.
/// </summary>
public sealed class EnemyHudPlaytests
{
    private const float WinLimitSeconds = 120f;

    private readonly ITestOutputHelper output;

    public EnemyHudPlaytests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    [Fact]
    public void The_glade_counts_every_thornling_knocked_out_against_the_number_its_table_entry_needs()
    {
        // The row's maximum lives in the scene and the need in the level table: the row must say the table's.
        using var game = new GameTestHost(seed: 2);
        var checkedFrames = 0;
        var needed = 0;
        var run = Playtest.Play(game, 19, steer: true, WinLimitSeconds, g =>
        {
            g.Host.StepFrame();
            if (g.Game.GameHasResolved)
            {
                return;
            }

            needed = RequirementGoal.RunRating(g.Runtime)!.FirstRequirement;
            var knocked = (int)ScoreManager.Live!.Score;
            Assert.Equal(knocked + " / " + needed, Text(g, "Level19:Tally/Thornlings/Value"));
            checkedFrames++;
        });

        output.WriteLine(run.ToString());
        Assert.True(run.Won, run.ToString());
        Assert.True(checkedFrames > 600, "the run was watched for " + checkedFrames + " frames");
        Assert.Equal(needed, ScoreManager.Live!.Score);
    }

    [Fact]
    public void The_lantern_path_weighs_glowmice_home_against_glowmice_lost_and_shows_no_shield_it_cannot_fill()
    {
        using var game = new GameTestHost(seed: 1);
        var lostSeen = 0;
        var run = Playtest.Play(game, 21, steer: true, WinLimitSeconds, g =>
        {
            g.Host.StepFrame();
            Assert.False(g.Runtime.FindObject("Level21:RunBars/Power")!.ActiveInHierarchy);
            if (g.Game.GameHasResolved)
            {
                return;
            }

            var home = (int)ScoreManager.Live!.Score;
            var lost = AiGlobalController.InSceneOf(g.Runtime.FindObject("Level21:Colony")!)!.GetKilledCount();
            lostSeen = Math.Max(lostSeen, lost);
            Assert.Equal(home + "/" + lost, Text(g, "Level21:Tally/Glowmice/Track/Value"));
        });

        output.WriteLine(run.ToString());
        Assert.True(run.Won, run.ToString());
        output.WriteLine("glowmice lost on the way: " + lostSeen);

        // The glowmouse whose arrival wins the run is on the bar too: the bar stops at the run's end, so it must hear
        // of the arrival before the score that ends it.
        var finalLost = AiGlobalController.InSceneOf(game.Runtime.FindObject("Level21:Colony")!)!.GetKilledCount();
        Assert.Equal((int)ScoreManager.Live!.Score + "/" + finalLost, Text(game, "Level21:Tally/Glowmice/Track/Value"));
    }

    [Fact]
    public void The_lantern_paths_lost_side_counts_each_glowmouse_taken_up_to_the_one_that_loses_the_run()
    {
        using var game = new GameTestHost(seed: 1);
        var driver = Playtest.Open(game, 21, idle: true, WinLimitSeconds);
        for (var i = 0; i < 900 && !(LevelManager.Live?.GameStarted ?? false); i++)
        {
            game.Host.StepFrame();
            driver.AfterFrame();
        }

        Assert.True(LevelManager.Live!.GameStarted);
        Assert.Equal("0/0", Text(game, "Level21:Tally/Glowmice/Track/Value"));

        // Taken the way a thorn ball takes one; the second leaves three of the four needed, and the run is lost.
        string[] after = ["0/1", "0/2"];
        for (var taken = 0; taken < after.Length; taken++)
        {
            game.Runtime.Destroy(game.Runtime.FindObject("Level21:Glowmouse" + taken)!);
            game.Host.StepFrames(2);
            Assert.Equal(after[taken], Text(game, "Level21:Tally/Glowmice/Track/Value"));
        }

        Assert.True(game.Game.GameHasResolved);
    }

    private static string Text(GameTestHost game, string path) => game.Runtime.FindObject(path)!.GetComponent<Text>()!.text;
}
