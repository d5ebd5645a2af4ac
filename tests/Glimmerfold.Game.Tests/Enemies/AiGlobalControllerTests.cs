/*
 * Checks how AiGlobalController counts the enemies of a scene, turns their deaths into wins and
 * losses, and hands out waypoints. The enemies and the controller are made first, and Begin's step
 * then runs the count. Enemies are killed by destroying the parent of the object that holds the
 * AiController, and a step has to follow before the death is reported. These scenes have no level
 * manager, so the count itself sets the objective to Elimination and the target to 0.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Enemies;
using Glimmerfold.Game.Tests.Behaviours;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Enemies;

public sealed class AiGlobalControllerTests
{
    public AiGlobalControllerTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// Each death of the listed enemies in turn and what it raised ('W' a win, 'L' a loss, '.' neither); '+' is an
    /// enemy that arrives after the count and reports itself, then dies.
    /// </summary>
    [Theory]
    [InlineData(AiObjectiveType.Elimination, 3, 0, "..W+W")]
    [InlineData(AiObjectiveType.Save, 3, 2, ".LL")]
    [InlineData(AiObjectiveType.ScoreElimination, 3, 2, ".WW")]
    [InlineData(AiObjectiveType.None, 3, 2, "...")]
    public void Each_death_decides_by_the_objective_and_a_decision_repeats_at_every_later_death_that_still_meets_it(AiObjectiveType objective, int enemies, int targetAlive, string expected)
    {
        using var scene = new KitScene();
        var ais = Enumerable.Range(0, enemies).Select(i => AiYard.Enemy(scene, "Thornling" + i, new Vector3(3f * i, 0f, 0f))).ToList();
        var global = AiYard.Global(scene, objective);
        AiYard.Begin(scene, [.. ais]);
        Assert.Equal(enemies, global.currAlive);

        // No level manager here: the count switched to Elimination, so the case's own rule is set after it.
        Assert.Equal(AiObjectiveType.Elimination, global.currObjective);
        global.currObjective = objective;
        global.targetAlive = targetAlive;
        var said = new System.Text.StringBuilder();
        var raised = '.';
        global.onWin.AddListener(() => raised = 'W');
        global.onLose.AddListener(() => raised = 'L');
        var next = 0;
        foreach (var step in expected)
        {
            if (step == '+')
            {
                var late = AiYard.Enemy(scene, "Late", new Vector3(0f, 9f, 0f));
                // The latecomer missed the count, so it reports itself from its Start in the step
                // below. Adding it to the list lets the next pass of the loop destroy it.
                late.countSpawnOnStart = true;
                scene.Steps(1);
                ais.Add(late);
                said.Append('+');
                continue;
            }

            // Cleared before each death, so a letter shows what this death raised and not what an
            // earlier one left behind.
            raised = '.';
            scene.Runtime.Destroy(ais[next++].Transform.Parent!.GameObject);
            scene.Steps(1);
            said.Append(raised);
        }

        Assert.Equal(expected, said.ToString());
        // Kills are measured against the first count: after "..W+W" four enemies have died, but 3
        // counted less 0 alive gives 3.
        Assert.Equal(enemies - global.currAlive, global.GetKilledCount());
    }

    [Fact]
    public void Without_a_level_manager_the_count_says_so_aims_at_none_alive_and_still_counts_deaths()
    {
        using var scene = new KitScene();
        var a = AiYard.Enemy(scene, "A", Vector3.Zero);
        var b = AiYard.Enemy(scene, "B", new Vector3(4f, 0f, 0f));
        var global = AiYard.Global(scene, AiObjectiveType.Save);
        // Starts at -1, which no count can give, so a listener that was never called can't pass
        // for a count.
        var counted = -1;
        global.onAiCounted.AddListener(n => counted = n);
        var wins = 0;
        global.onWin.AddListener(() => wins++);
        AiYard.Begin(scene, a, b);

        Assert.Equal(2, counted);
        Assert.Contains(AiGlobalController.NoLevelManagerMessage, scene.Host.Log.Warnings);
        Assert.Equal(0, global.targetAlive);
        Assert.Equal(AiObjectiveType.Elimination, global.currObjective);
        scene.Runtime.Destroy(a.Transform.Parent!.GameObject);
        scene.Runtime.Destroy(b.Transform.Parent!.GameObject);
        // Both deaths fall in one step but are counted one by one: the first leaves 1 alive and
        // decides nothing, the second leaves 0 and wins, so there is one win and not two.
        scene.Steps(1);
        Assert.Equal(0, global.currAlive);
        Assert.Equal(1, wins);
    }

    [Fact]
    public void The_knocked_out_total_is_told_at_the_count_and_after_each_death_once_the_alive_count_is_told()
    {
        using var scene = new KitScene();
        var ais = Enumerable.Range(0, 3).Select(i => AiYard.Enemy(scene, "Thornling" + i, new Vector3(3f * i, 0f, 0f))).ToArray();
        var global = AiYard.Global(scene, AiObjectiveType.None);
        // Both listeners write to one list, which keeps the order between the two events. They are
        // added before Begin because "killed 0" is raised at the count itself.
        var heard = new List<string>();
        global.onAiDied.AddListener(alive => heard.Add("alive " + alive));
        global.onAiKilled.AddListener(killed => heard.Add("killed " + killed));
        AiYard.Begin(scene, ais);
        scene.Runtime.Destroy(ais[2].Transform.Parent!.GameObject);
        scene.Steps(1);
        scene.Runtime.Destroy(ais[0].Transform.Parent!.GameObject);
        scene.Steps(1);

        Assert.Equal(["killed 0", "alive 2", "killed 1", "alive 1", "killed 2"], heard);
    }

    [Fact]
    public void Enemies_unloaded_with_their_scene_are_not_deaths()
    {
        using var scene = new KitScene();
        scene.Runtime.Scenes.CreateScene("Menu");
        var arena = scene.Runtime.Scenes.CreateScene("Arena");
        // New objects go into the active scene, so Arena is made active before the enemies and the
        // controller are created.
        scene.Runtime.Scenes.ActiveScene = arena;
        var ais = Enumerable.Range(0, 3).Select(i => AiYard.Enemy(scene, "Thornling" + i, new Vector3(3f * i, 0f, 0f))).ToArray();
        var global = AiYard.Global(scene, AiObjectiveType.Elimination);
        Assert.All(ais, ai => Assert.Same(arena, ai.GameObject.Scene));
        var decided = 0;
        var died = 0;
        global.onWin.AddListener(() => decided++);
        global.onAiDied.AddListener(_ => died++);
        AiYard.Begin(scene, ais);
        Assert.Equal(3, global.currAlive);

        scene.Runtime.Scenes.UnloadSceneAsync(arena);
        scene.Steps(2);

        // Shows that the unload did remove the enemies, so the zeros below mean that their going
        // was not counted. Three deaths under Elimination would have raised a win.
        Assert.False(ais[0].IsAlive());
        Assert.Equal(0, died);
        Assert.Equal(0, decided);
    }

    [Fact]
    public void A_follower_heads_for_the_closest_waypoint_of_the_sorted_list_and_hears_when_it_reaches_it()
    {
        using var scene = new KitScene();
        var ai = AiYard.Enemy(scene, "Thornling", Vector3.Zero);
        ai.currState = AiState.Follow;
        // Given out of order (2, 6, 4) so that the sorting has work to do.
        var global = AiYard.Global(scene, AiObjectiveType.None, new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 4f));
        var reached = 0;
        ai.followState!.onFollowReached.AddListener(() => reached++);
        AiYard.Begin(scene, ai);

        // Farthest from the controller (at the origin) first; the enemy, at the origin too, aims at the last.
        Assert.Equal([6f, 4f, 2f], global.wayPoints.Select(w => w.Position.Z));
        Assert.Equal(2, ai.followState.currWaypointIndex);

        scene.Seconds(2.5f);

        // Past the end of the list only the first waypoint and those after the index count, so the nearest one
        // keeps it: an enemy settles at its post (levels move the waypoints to keep enemies roaming).
        Assert.True(reached > 0);
        // The post is at 2. AiYard gives the follow state an overlapOffset of 0.5, and the range
        // allows 0.1 more on either side.
        Assert.InRange(ai.Transform.Position.Z, 1.4f, 2.6f);
    }
}
