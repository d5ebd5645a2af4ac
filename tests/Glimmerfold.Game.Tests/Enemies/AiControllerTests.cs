/*
 * Drives an enemy's AiController through its state changes in a small stepped scene and checks the
 * state, position and facing that come out. Each test builds its objects with AiYard and calls
 * Begin, so that every Start has run and the enemy may act. It then asks for a state, or lets a
 * player, a target or an obstacle bring one about. A collider that is moved needs a step before
 * the state is read, because the contact is found while the scene steps.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Enemies;
using Glimmerfold.Game.Tests.Behaviours;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Enemies;

public sealed class AiControllerTests
{
    public AiControllerTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// Which state components the enemy gets. FollowAndCoolingAttack has the same ones as
    /// FollowAndAttack, but its attack cooldown is already running when the state is asked for.
    /// </summary>
    public enum Kit
    {
        FollowOnly,
        FollowAndAttack,
        FollowAndCoolingAttack,
        NoStates,
    }

    /// <summary>
    /// After the kit, a row gives the state asked for, the return state and the lock, then the
    /// state at once, the state one step later and the attacks raised. NoStates asked for Follow
    /// has nothing to follow with and lands in its return state, Idle; FollowOnly with the same
    /// return state takes Follow. Flee and Wander are taken without a component of their own.
    /// </summary>
    [Theory]
    [InlineData(Kit.FollowOnly, AiState.Follow, AiState.Idle, false, AiState.Follow, AiState.Follow, 0)]
    [InlineData(Kit.NoStates, AiState.Follow, AiState.Idle, false, AiState.Idle, AiState.Idle, 0)]
    [InlineData(Kit.FollowOnly, AiState.Flee, AiState.Idle, false, AiState.Flee, AiState.Flee, 0)]
    [InlineData(Kit.FollowOnly, AiState.Wander, AiState.Idle, false, AiState.Wander, AiState.Wander, 0)]
    [InlineData(Kit.FollowAndAttack, AiState.Attack, AiState.Idle, false, AiState.Attack, AiState.Attack, 1)] // attacks once at its next update
    [InlineData(Kit.FollowAndCoolingAttack, AiState.Attack, AiState.Flee, false, AiState.Attack, AiState.Follow, 0)] // marked Attack, back to the chase
    [InlineData(Kit.FollowAndCoolingAttack, AiState.Attack, AiState.Attack, false, AiState.Attack, AiState.Follow, 0)]
    [InlineData(Kit.FollowOnly, AiState.Attack, AiState.Attack, false, AiState.Attack, AiState.Attack, 0)] // no attack state: it stands in Attack
    [InlineData(Kit.NoStates, AiState.Attack, AiState.Attack, false, AiState.Attack, AiState.Attack, 0)]
    [InlineData(Kit.FollowAndAttack, AiState.Attack, AiState.Idle, true, AiState.Wander, AiState.Wander, 0)] // locked: nothing changes
    [InlineData(Kit.FollowOnly, AiState.Follow, AiState.Idle, true, AiState.Wander, AiState.Wander, 0)]
    public void Entering_a_state_takes_it_or_what_the_missing_or_refusing_state_leads_to(Kit kit, AiState enter, AiState returnState, bool locked, AiState now, AiState afterUpdate, int attacks)
    {
        using var scene = new KitScene();
        var ai = AiYard.Enemy(scene, "Thornling", Vector3.Zero, follow: kit != Kit.NoStates, attack: kit is Kit.FollowAndAttack or Kit.FollowAndCoolingAttack);
        ai.returnStateOnLostContact = returnState;
        var attacked = 0;
        if (ai.attackState is AiAttackState attack)
        {
            attack.onAttack.AddListener(() => attacked++);
            if (kit == Kit.FollowAndCoolingAttack)
            {
                // Begin and the final check each run a step, so the cooldown has to outlast both
                // for the attack to be refused.
                attack.StartCooldown();
            }
        }

        AiYard.Begin(scene, ai);
        // Set by hand after Begin, so that a change the lock turns down shows up as Wander and
        // can't be mistaken for a fall to Idle.
        ai.currState = AiState.Wander;
        ai.SetLockAi(locked);

        ai.ChangeAiState(enter);
        // Read before the next step: a cooling attack still shows Attack here and gives way to
        // Follow only in the update below, whatever the return state is.
        Assert.Equal(now, ai.currState);

        scene.Steps(1);
        Assert.Equal(afterUpdate, ai.currState);
        Assert.Equal(attacks, attacked);
    }

    /// <summary>
    /// The player's reaction and the return state both name Attack, and the enemy has neither an
    /// attack nor a follow state to fall back on, so no contact can lead it anywhere else.
    /// </summary>
    [Fact]
    public void An_enemy_whose_lost_contact_returns_to_an_attack_it_does_not_have_lives_through_a_minute_of_contacts()
    {
        using var scene = new KitScene();
        var ai = AiYard.Enemy(scene, "Thornling", Vector3.Zero, senseRadius: 1f, follow: false);
        ai.returnStateOnLostContact = AiState.Attack;
        var player = AiYard.Player(scene, new Vector3(5f, 0f, 0f), AiState.Attack);
        AiYard.Begin(scene, ai);

        // In and out of the detection zone every half second: every entry and every exit enters Attack.
        var entries = 0;
        for (var t = 0f; t < 60f; t += 0.5f)
        {
            // Even passes put the player 0.5 from the centre of a zone of radius 1, odd ones put
            // it 5 away. Sixty seconds in halves make 120 passes, 60 entries and 60 exits.
            var inside = entries % 2 == 0;
            player.Transform.Position = inside ? new Vector3(0.5f, 0f, 0f) : new Vector3(5f, 0f, 0f);
            entries++;
            scene.Seconds(0.5f);
            Assert.Equal(AiState.Attack, ai.currState);
        }

        Assert.True(ai.IsAlive());
        Assert.True(scene.Runtime.Time.Time >= 60f);
    }

    /// <summary>
    /// The player stands inside the zone of radius 2 from the start, so it is noticed without being
    /// moved. At distance 0 the enemy and the player share a position, and normalizing that
    /// difference carelessly would give NaN.
    /// </summary>
    [Theory]
    [InlineData(AiState.Follow, 1.5f)]
    [InlineData(AiState.Flee, 1.5f)]
    [InlineData(AiState.Follow, 0f)] // already there: a zero direction
    [InlineData(AiState.Flee, 0f)]
    public void The_first_frame_of_a_reaction_stands_and_a_zero_direction_never_moves_or_turns_into_nan(AiState reaction, float distance)
    {
        using var scene = new KitScene();
        var ai = AiYard.Enemy(scene, "Thornling", Vector3.Zero);
        AiYard.Player(scene, new Vector3(distance, 0f, 0f), reaction);
        AiYard.Begin(scene, ai);
        scene.Steps(1);
        Assert.Equal(reaction, ai.currState);
        // The baseline is taken after the reaction has begun, so the distances below measure only
        // the 30 steps that follow.
        var noticedAt = ai.Transform.Position;

        scene.Steps(30);

        var at = ai.Transform.Position;
        Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z), at.ToString());
        Assert.True(float.IsFinite(ai.Transform.Rotation.W));
        if (distance == 0f)
        {
            Assert.Equal(noticedAt, at);
        }
        else if (reaction == AiState.Follow)
        {
            // At 0.04 units a step, 30 steps cover about 1.2: more than the 0.5 asked for, yet
            // short of the player at 1.5. The upper bound catches an enemy that runs past its
            // target.
            Assert.InRange(at.X, noticedAt.X + 0.5f, distance);
        }
        else
        {
            Assert.True(at.X < noticedAt.X - 0.5f, at.ToString());
        }
    }

    [Fact]
    public void An_enemy_flees_what_it_notices_turning_only_about_the_vertical_and_takes_its_return_state_when_it_loses_it()
    {
        using var scene = new KitScene();
        var ai = AiYard.Enemy(scene, "Thornling", Vector3.Zero, senseRadius: 2f);
        ai.returnStateOnLostContact = AiState.Follow;
        // The one waypoint gives the enemy something to follow once the player is lost.
        var global = AiYard.Global(scene, AiObjectiveType.None, new Vector3(0f, 0f, 9f));
        scene.Runtime.Time.FixedDeltaTime = KitScene.Step;
        var player = AiYard.Player(scene, new Vector3(-1f, -1f, 0f), AiState.Flee);
        var moves = 0;
        ai.onMove.AddListener(() => moves++);
        AiYard.Begin(scene, ai);

        scene.Seconds(0.5f);
        Assert.Equal(AiState.Flee, ai.currState);
        Assert.False(ai.isWaypoint);
        var p = ai.Transform.Position;
        // The player is below and to the left, so flight leads up and to the right. Half a second
        // at 2 units a second is about 1 unit, or 0.7 on each axis. The body climbs while its
        // facing stays level, which the next check holds.
        Assert.True(p.X > 0.3f && p.Y > 0.3f, p.ToString());
        Assert.Equal(0f, ai.Transform.Forward.Y, 4);
        Assert.True(ai.Transform.Forward.X > 0.5f, ai.Transform.Forward.ToString());

        // At 2 units a second a step of 0.02 s covers 0.04: every step counts as standing still.
        Assert.Equal(0, moves);

        // Far outside the zone of radius 2, so the contact ends and the return state, Follow,
        // takes over with the waypoint in place of the player.
        player.Transform.Position = new Vector3(-20f, 0f, 0f);
        scene.Steps(2);
        Assert.Equal(AiState.Follow, ai.currState);
        Assert.True(ai.isWaypoint);
        Assert.Same(global.wayPoints[0], ai.followState!.followTarget);
    }

    [Fact]
    public void A_locked_enemy_notices_no_contact_until_it_is_unlocked()
    {
        using var scene = new KitScene();
        var ai = AiYard.Enemy(scene, "Thornling", Vector3.Zero);
        var player = AiYard.Player(scene, new Vector3(9f, 0f, 0f), AiState.Flee);
        AiYard.Begin(scene, ai);
        ai.SetLockAi(true);

        player.Transform.Position = new Vector3(1f, 0f, 0f);
        scene.Steps(2);
        Assert.Equal(AiState.Idle, ai.currState);
        Assert.Null(ai.targetStimulus);

        ai.SetLockAi(false);
        // Noticing is tied to entering the zone, so the player goes out and comes in again after
        // the unlock to give the enemy a fresh entry.
        player.Transform.Position = new Vector3(9f, 0f, 0f);
        scene.Steps(2);
        player.Transform.Position = new Vector3(1f, 0f, 0f);
        scene.Steps(2);
        Assert.Equal(AiState.Flee, ai.currState);
    }

    [Fact]
    public void A_stimulus_noticed_twice_and_lost_once_no_longer_steers_the_enemy_nor_one_destroyed()
    {
        using var scene = new KitScene();
        var ai = AiYard.Enemy(scene, "Thornling", Vector3.Zero, senseRadius: 1f);
        ai.returnStateOnLostContact = AiState.Idle;
        var player = AiYard.Player(scene, new Vector3(9f, 0f, 0f), AiState.Flee);

        // A second tagged collider on the same player (its tail) brings a second entry with the stimulus held.
        var tail = scene.Create("Tail", new Vector3(29f, 0f, 0f), player.Transform);
        tail.Tag = AiController.PlayerTag;
        tail.AddComponent<SphereCollider>().IsTrigger = true;
        AiYard.Begin(scene, ai);

        player.Transform.Position = new Vector3(1.2f, 0f, 0f);
        scene.Steps(1);
        Assert.Equal(AiState.Flee, ai.currState);
        // The tail's position is relative to the player at 1.2, so -1.2 puts it on the origin,
        // inside the zone, while the player's own collider stays in contact.
        tail.Transform.LocalPosition = new Vector3(-1.2f, 0f, 0f);
        scene.Steps(1);
        Assert.Equal(AiState.Flee, ai.currState);

        // Only the tail leaves. That single exit ends the reaction and must remove the listener
        // wholly: had the second entry added another one, the count below would be 1.
        tail.Transform.LocalPosition = new Vector3(-20f, 0f, 0f);
        scene.Steps(1);
        Assert.Equal(AiState.Idle, ai.currState);
        Assert.Equal(0, player.OnReactionChanged.Count);

        player.ChangeReactionState(AiState.Follow);
        Assert.Equal(AiState.Idle, ai.currState);

        // Noticed again, then destroyed: the stimulus forgets it.
        player.Transform.Position = new Vector3(20f, 0f, 0f);
        scene.Steps(1);
        player.Transform.Position = new Vector3(1.2f, 0f, 0f);
        // With the tail laid over the player both colliders enter together, so the enemy is
        // destroyed after a double entry too. The reaction is Follow by now, from the change made
        // while nobody listened.
        tail.Transform.LocalPosition = Vector3.Zero;
        scene.Steps(1);
        Assert.Equal(AiState.Follow, ai.currState);
        scene.Runtime.Destroy(ai.Transform.Parent!.GameObject);
        scene.Steps(1);
        Assert.Equal(0, player.OnReactionChanged.Count);
        // Passes by not throwing: no listener of the destroyed enemy is left to be called.
        player.ChangeReactionState(AiState.Flee);
    }

    /// <summary>
    /// Both rows place the same box in the same spot and differ only in its tag, so the tag alone
    /// decides whether the feeler's hit counts.
    /// </summary>
    [Theory]
    [InlineData("Obstacle", true)]
    [InlineData("Rock", false)]
    public void A_follower_steers_aside_from_an_obstacle_its_feeler_touches_for_the_avoid_time(string tag, bool avoids)
    {
        using var scene = new KitScene();
        var ai = AiYard.Enemy(scene, "Thornling", Vector3.Zero);
        ai.currState = AiState.Follow;
        var goal = scene.Create("Goal", new Vector3(0f, 0f, 12f));
        ai.ChangeTarget(goal);
        ai.isWaypoint = false;

        // On the left feeler (ahead and to the left of the enemy's first facing).
        var rock = scene.Create("Rock", new Vector3(-1f, 0f, 1f));
        rock.Tag = tag;
        rock.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        AiYard.Begin(scene, ai);
        ai.followState!.isWayPoint = false;
        ai.followState.obstacleAvoidTime = 0.3f;

        scene.Steps(5);
        // The avoid state names the side of the obstacle, not of the turn: Left sends the enemy to
        // the right, where X and Z grow alike.
        Assert.Equal(avoids ? AiAvoidState.Left : AiAvoidState.None, ai.followState.currAvoidState);
        var p = ai.Transform.Position;
        if (avoids)
        {
            // Along the right feeler, (1, 0, 1).
            Assert.True(p.X > 0.05f && MathF.Abs(p.X - p.Z) < 0.05f, p.ToString());
        }
        else
        {
            // An ignored rock leaves the straight line to the goal, so X stays at zero and only Z
            // grows.
            Assert.True(MathF.Abs(p.X) < 1e-4f && p.Z > 0.05f, p.ToString());
        }

        // The ray keeps touching the rock only while the enemy is beside it; once clear, the avoidance ends.
        scene.Seconds(1.5f);
        Assert.Equal(AiAvoidState.None, ai.followState.currAvoidState);
    }
}
