using System.Numerics;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Enemies;
using Glimmerfold.Game.Tests.Behaviours;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Enemies;

/// <summary>What enemies do every frame, once they have noticed the player, allocates nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class EnemySteadyPlayTests
{
    public EnemySteadyPlayTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Chasing_round_rocks_attacking_cooling_down_and_switching_to_flight_allocate_nothing()
    {
        using var scene = new KitScene();

        // Zones wide enough that nobody leaves them: the contacts stay as they are and only the enemies' own work
        // is counted, with no body of theirs to touch anything (their feelers' ray casts, their moves and turns, their state changes and events).
        var chasers = Enumerable.Range(0, 4).Select(i => AiYard.Enemy(scene, "Hound" + i, new Vector3((i * 2f) - 3f, 0f, 6f), senseRadius: 40f, attack: true, touchable: false)).ToList();
        var attacks = 0;
        foreach (var ai in chasers)
        {
            ai.followState!.onFollowReached.AddListener(ai.AttackNoticed);
            var attack = (AiAttackState)ai.attackState!;
            attack.attackCooldown = 0.4f;
            attack.onAttack.AddListener(() => attacks++);
        }

        var rock = scene.Create("Rock", new Vector3(-1f, 0f, 3.5f));
        rock.Tag = AiFollowState.ObstacleTag;
        rock.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 0.6f);
        var player = AiYard.Player(scene, Vector3.Zero, AiState.Follow);
        AiYard.Begin(scene, [.. chasers]);
        var changes = 0;
        var avoided = 0;
        var states = new AiState[chasers.Count];

        void Play(int steps)
        {
            for (var i = 1; i <= steps; i++)
            {
                // Now and then the player turns fearsome and the pack runs, then back to the chase.
                if (i % 200 == 150)
                {
                    player.ChangeReactionState(AiState.Flee);
                }
                else if (i % 200 == 0)
                {
                    player.ChangeReactionState(AiState.Follow);
                }

                scene.Steps(1);
                for (var k = 0; k < chasers.Count; k++)
                {
                    changes += chasers[k].currState != states[k] ? 1 : 0;
                    states[k] = chasers[k].currState;
                    avoided += chasers[k].followState!.currAvoidState != AiAvoidState.None ? 1 : 0;
                }
            }
        }

        Play(400);
        changes = attacks = avoided = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(changes >= 30, $"{changes} state changes");
        Assert.True(attacks >= 10, $"{attacks} attacks");
        Assert.True(avoided > 0, "no enemy ever steered round the rock");
        Assert.Equal(0, allocated);
    }
}
