/*
 * Checks the helper components that give a scene object jumps, timed mass changes, score, delayed
 * events, tweens and destruction. Most tests build a small scene, call a helper and then step just
 * short of and just past a deadline, so both the waiting and the effect are seen. The body tests
 * get their ball and helper from Jumper and take a step before relying on the starting mass.
 * Ground contact and lifetimes depend on the player being active, which tests announce through
 * GameManager's static events.
 */
using System.Numerics;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Behaviours.Interaction;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Behaviours;

public sealed class ObjectUtilityTests
{
    public ObjectUtilityTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// Jumps are called with no step between them, so only the counter can stop them. Once the
    /// player is active, contact with the ground sets the counter back to 0 and one more jump is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData(0, 1)] // the count is tested after the first jump, so 0 still jumps once
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void A_body_jumps_up_to_its_jump_count_and_again_once_it_has_landed(int maxJumpCount, int allowed)
    {
        using var scene = new KitScene();
        scene.Ground();
        var (utility, _) = Jumper(scene, maxJumpCount);
        var jumps = 0;
        utility.onAppliedForce.AddListener(() => jumps++);
        scene.Steps(5); // resting on the ground, but the player is not active: contacts do not count

        for (var i = 0; i < 3; i++)
        {
            utility.Jump();
        }

        Assert.Equal(allowed, jumps);
        Assert.False(utility.canJump);

        GameManager.RaisePlayerActive(true);
        scene.Steps(2);
        Assert.Equal(0, utility.currJumpCount);
        utility.Jump();
        Assert.Equal(allowed + 1, jumps);
    }

    /// <summary>
    /// The body has used its only jump before the steps begin, so a counter back at 0 and canJump
    /// being true can only come from a landing that was accepted.
    /// </summary>
    [Theory]
    [InlineData(false, "Ground", false)]
    [InlineData(true, "Ground", true)]
    [InlineData(true, "MovingGround", true)] // a substring test
    [InlineData(true, "ground", false)] // and case-sensitive
    [InlineData(true, "Untagged", false)]
    public void Only_ground_contacts_while_the_player_is_active_land_the_body(bool playerActive, string floorTag, bool lands)
    {
        using var scene = new KitScene();
        scene.Ground(floorTag);
        var (utility, body) = Jumper(scene, 1);
        var (landed, left) = (0, 0);
        utility.onLanded.AddListener(() => landed++);
        utility.onExitGround.AddListener(() => left++);
        utility.Jump();
        GameManager.RaisePlayerActive(playerActive);

        scene.Steps(5);
        Assert.Equal(lands, landed >= 4); // raised on every step of contact, not once
        Assert.Equal(lands ? 0 : 1, utility.currJumpCount);
        Assert.Equal(lands, utility.canJump);

        // Lifting the ball clear of the floor ends the contact. The exit event follows the same
        // conditions as the landing, so a floor that did not count raises none.
        body.UseGravity = false;
        body.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Steps(2);
        Assert.Equal(lands ? 1 : 0, left);
    }

    /// <summary>
    /// The text is a mass and a duration split by a space. A bad number still makes a timed change,
    /// with 0 as the mass, while a missing duration, even after a trailing space, leaves the mass
    /// at 2.
    /// </summary>
    [Theory]
    [InlineData("3 1", 3f, null)]
    [InlineData("abc 1", Rigidbody.MinimumMass, "Cannot parse abc to float")] // 0, which the body clamps
    [InlineData("5", 2f, "is not two values")]
    [InlineData("5 ", 2f, "is not two values")]
    public void A_timed_mass_change_holds_for_its_duration_and_a_text_without_a_duration_changes_nothing(string massData, float during, string? error)
    {
        using var scene = new KitScene();
        if (error is not null)
        {
            scene.Host.Log.Expect(error);
        }

        var (utility, body) = Jumper(scene, 1, mass: 2f);
        scene.Steps(1);
        // The starting mass is known after the first step, and it is the value a timed change
        // returns to.
        Assert.Equal(2f, utility.startingMass);

        utility.ChangeMassByTime(massData);
        scene.Seconds(0.5f);
        Assert.Equal(during, body.Mass);
        // This brings the total to 1.1 s, just past the duration of 1.
        scene.Seconds(0.6f);
        Assert.Equal(2f, body.Mass);
    }

    /// <summary>
    /// The first change would end at 1.0 s and the second ends at 0.6 s. Both go back to the
    /// starting 2; restoring the mass found at the start of the second would bring back 5.
    /// </summary>
    [Fact]
    public void Overlapping_mass_changes_each_end_on_the_starting_mass()
    {
        using var scene = new KitScene();
        var (utility, body) = Jumper(scene, 1, mass: 2f);
        scene.Steps(1);

        utility.ChangeMassByTime("5 1");
        scene.Seconds(0.2f);
        utility.ChangeMassByTime("7 0.4");
        scene.Seconds(0.3f);
        Assert.Equal(7f, body.Mass);
        scene.Seconds(0.2f); // the second change is over: back to the start, though the first still runs
        Assert.Equal(2f, body.Mass);
        scene.Seconds(0.4f);
        Assert.Equal(2f, body.Mass);
    }

    /// <summary>
    /// The multiplier replaces normal gravity and is not added to it: 1 leaves the fall unchanged
    /// and 0.5 halves it.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_fall_multiplier_scales_gravity_while_the_body_falls(float multiplier)
    {
        using var scene = new KitScene();
        var (utility, body) = Jumper(scene, 1);
        body.Transform.Position = new Vector3(0f, 100f, 0f);
        utility.fallMultiplier = multiplier;
        scene.Steps(1); // falling from the next step on
        // The speed is measured from here because the first step's gain came before the body was
        // falling. The 50 steps that follow last one second, so the gain equals gravity times the
        // multiplier.
        var before = body.Velocity.Y;

        scene.Steps(50);

        var gravity = scene.Runtime.Physics.Gravity.Y;
        Assert.Equal(gravity * multiplier * 50 * KitScene.Step, body.Velocity.Y - before, 1);
    }

    /// <summary>
    /// The event is raised for any object handed over, so it counts 2, but the jump and the mass
    /// change need a body and do nothing after the plain object.
    /// </summary>
    [Fact]
    public void The_collide_helper_acts_on_the_last_body_it_was_handed_and_on_nothing_without_one()
    {
        using var scene = new KitScene();
        var helper = scene.Add<RigidBodyCollideHelper>("Helper");
        var collided = 0;
        helper.OnCollide.AddListener(() => collided++);
        var (utility, body) = Jumper(scene, 1, mass: 2f);
        utility.jumpForce = new Vector2(0f, 3f);
        // A velocity change ignores mass, so the ball of mass 2 leaves at exactly 3. An impulse of
        // 3 would give 1.5.
        utility.jumpType = ForceMode.VelocityChange;
        body.UseGravity = false;
        scene.Steps(1);

        helper.ApplyEventOnCollidedUtility(scene.Create("Plain"));
        helper.ApplyJump();
        helper.ChangeMassTemp("4 1");
        Assert.Null(helper.collidedRigidBody);

        helper.ApplyEventOnCollidedUtility(utility.GameObject);
        helper.ApplyJump();
        helper.ChangeMassTemp("4 1");
        scene.Steps(1);

        Assert.Equal(2, collided);
        Assert.Equal(1, utility.currJumpCount);
        Assert.Equal(3f, body.Velocity.Y, 2);
        Assert.Equal(4f, body.Mass);
    }

    /// <summary>
    /// After SetActive(false), adding score and resolving at once are refused, while the multiplier
    /// and the delayed win still go through.
    /// </summary>
    [Fact]
    public void Score_and_resolution_follow_is_active_except_multipliers_and_delayed_results()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var utility = game.Runtime.CreateObject("Prop").AddComponent<ObjectUtility>();
        var scores = ScoreManager.Instance!;
        // The values are read first and compared as differences, so the test does not depend on
        // what booting to the menu left in the score.
        var (score, mult) = (scores.score, scores.scoreMult);

        utility.SetActive(false);
        utility.AddScore(5);
        utility.AddScoreMultiplier(1);
        utility.ResolveGame(true);
        Assert.Equal((score, mult + 1f), (scores.score, scores.scoreMult));
        Assert.False(game.Game.GameHasResolved);

        utility.DelayedWin(0.5f);
        game.Host.StepSeconds(0.4f);
        Assert.False(game.Game.GameHasResolved);
        game.Host.StepSeconds(0.2f);
        Assert.True(game.Game.GameHasResolved);
        Assert.True(game.Game.IsWinResult);
    }

    /// <summary>
    /// The request is dropped and not kept for later: the object is active again well before the
    /// half second is over and still stays on. The awake twin shows that the wait is long enough.
    /// </summary>
    [Fact]
    public void A_delayed_disable_asked_of_an_inactive_object_does_nothing_even_after_it_is_back()
    {
        using var scene = new KitScene();
        var (asleep, awake) = (scene.Add<ObjectUtility>("Asleep"), scene.Add<ObjectUtility>("Awake"));
        asleep.GameObject.SetActive(false);

        asleep.DelayedDisableObject(0.5f);
        awake.DelayedDisableObject(0.5f);
        asleep.GameObject.SetActive(true);
        scene.Seconds(1f);

        Assert.True(asleep.GameObject.ActiveSelf);
        Assert.False(awake.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The lifetime of 2 s starts at 0.5 s, when the player becomes active, and not at the earlier
    /// false event. A second activation at 1.5 s does not postpone the end: the object is alive at
    /// 2.4 s and gone at 2.6 s, while a restart would have kept it until 3.5 s.
    /// </summary>
    [Fact]
    public void A_lifetime_starts_when_the_player_becomes_active_and_the_earliest_schedule_wins()
    {
        using var scene = new KitScene();
        var utility = scene.Add<ObjectUtility>("Prop");
        utility.objectLifetime = 2f;

        GameManager.RaisePlayerActive(false);
        scene.Seconds(0.5f);
        GameManager.RaisePlayerActive(true);
        scene.Seconds(1f);
        GameManager.RaisePlayerActive(true);
        scene.Seconds(0.9f);
        Assert.False(utility.GameObject.IsDestroyed);
        scene.Seconds(0.2f);
        Assert.True(utility.GameObject.IsDestroyed);
    }

    /// <summary>
    /// A new move replaces the old one and measures its distance from the current position. If the
    /// first has covered 1 of its 2 units, the object ends at 3 and not at 4.
    /// </summary>
    [Fact]
    public void A_second_move_starts_where_the_first_has_got_to_and_can_fall_short()
    {
        using var scene = new KitScene();
        var utility = scene.Add<ObjectUtility>("Prop");
        scene.Steps(1);

        utility.MoveObjectY(2f);
        scene.Seconds(0.5f);
        var midway = utility.Transform.Position.Y;
        utility.MoveObjectY(2f);
        scene.Seconds(1.1f);

        Assert.InRange(midway, 0.1f, 1.9f);
        Assert.Equal(midway + 2f, utility.Transform.Position.Y, 3);
        Assert.Equal(utility.currPos, utility.Transform.Position);
    }

    [Fact]
    public void Destroying_with_effects_shows_the_effect_hides_the_model_and_ends_the_object_after_its_delay()
    {
        using var scene = new KitScene();
        var utility = scene.Add<ObjectUtility>("Prop");
        var renderer = utility.GameObject.AddComponent<MeshRenderer>();
        var vfx = scene.Create("Burst");
        vfx.SetActive(false);
        utility.vfxObj = vfx;
        scene.Steps(1);
        // The test does not assign meshRenderer, so the component has to find it by itself, and
        // the renderer must be on the object before this step.
        Assert.Same(renderer, utility.meshRenderer);

        // The effect and the hidden model are checked with no step in between, as only the
        // destruction waits for the delay.
        utility.DestroyMeWithVfx(0.2f);
        Assert.True(vfx.ActiveSelf);
        Assert.False(renderer.Enabled);
        scene.Seconds(0.1f);
        Assert.False(utility.GameObject.IsDestroyed);
        scene.Seconds(0.2f);
        Assert.True(utility.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The lists record events in order, so they show both the timing and the value. At 0.4 s only
    /// the spawner's delay of 0.3 is over, and at 0.6 s the player's delay of 0.5 is over too.
    /// </summary>
    [Fact]
    public void Manager_operations_raise_the_game_managers_events_now_or_after_their_delay()
    {
        using var scene = new KitScene();
        var utility = scene.Add<ObjectUtility>("Prop");
        var (player, spawn) = (new List<bool>(), new List<bool>());
        GameManager.OnPlayerActive.Add(player.Add);
        GameManager.OnSpawnActive.Add(spawn.Add);
        scene.Steps(1);

        utility.SetPlayerActive(false);
        utility.DelayActivatePlayer(0.5f);
        utility.DelayedActivateSpawner(0.3f);
        utility.ActivateSpawn();
        Assert.Equal([false], player);
        Assert.Equal([true], spawn);
        scene.Seconds(0.4f);
        Assert.Equal([false], player);
        Assert.Equal([true, true], spawn);
        scene.Seconds(0.2f);
        Assert.Equal([false, true], player);
    }

    /// <summary>
    /// The parent is moved and turned by 90 degrees, so the crate's local and world placement
    /// differ. Keeping the local values on detaching would make it jump.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Detaching_keeps_the_world_placement_and_only_while_active(bool active)
    {
        using var scene = new KitScene();
        var parent = scene.Create("Carrier", new Vector3(2f, 0f, 0f));
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var utility = scene.Create("Crate", new Vector3(2f, 1f, 3f), parent.Transform).AddComponent<ObjectUtility>();
        utility.SetActive(active);

        utility.RemoveParent();

        Assert.Equal(active ? null : parent.Transform, utility.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 3f), utility.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// The stored target is the plain sum, 380, while the angle read back is wrapped to 20. The 30
    /// steps last 0.6 s, enough for the turn of 0.5 s, and going the long way would bring the yaw
    /// through 180.
    /// </summary>
    [Fact]
    public void A_turn_goes_the_short_way_to_the_local_angles_plus_the_delta()
    {
        using var scene = new KitScene();
        var utility = scene.Add<ObjectUtility>("Door");
        utility.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        utility.tweenTime = 0.5f;
        scene.Steps(1);

        utility.RotateObjectY(30f);
        var yaws = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            scene.Steps(1);
            yaws.Add(utility.Transform.EulerAngles.Y);
        }

        Assert.Equal(new Vector3(0f, 380f, 0f), utility.currRot);
        Assert.All(yaws, y => Assert.True(y >= 349.9f || y <= 20.1f, $"through 0, never back round: {y}"));
        Assert.Equal(20f, yaws[^1], 2);
    }

    /// <summary>
    /// Gravity returns at 0.2 s and the ground check at 0.3 s, so the reading at 0.25 s catches one
    /// restored and the other still off.
    /// </summary>
    [Fact]
    public void Body_switches_act_now_or_after_their_delay_and_do_nothing_without_a_body()
    {
        using var scene = new KitScene();
        var (utility, body) = Jumper(scene, 1);
        body.Transform.Position = new Vector3(0f, 50f, 0f);
        var bodiless = scene.Add<RigidBodyUtility>("Empty");
        scene.Steps(1);

        utility.SetUseGravity(false);
        utility.SetVelocity(new Vector3(1f, 2f, 3f));
        utility.DelayActivateGravity(0.2f);
        utility.DisableGroundCheckTemp(0.3f);
        Assert.False(body.UseGravity);
        Assert.False(utility.checkGround);
        scene.Seconds(0.25f);
        Assert.True(body.UseGravity);
        Assert.False(utility.checkGround);
        scene.Seconds(0.1f);
        Assert.True(utility.checkGround);
        // The speeds are read straight after the stop, before another step lets gravity act on the
        // ball.
        utility.StopRigidBody();
        Assert.Equal((Vector3.Zero, Vector3.Zero), (body.Velocity, body.AngularVelocity));

        bodiless.Jump();
        bodiless.ApplyForce(Vector3.UnitY);
        // The text is well formed, so it is the missing body and not a parse error that makes this
        // call do nothing.
        bodiless.ChangeMassByTime("2 1");
        bodiless.StopRigidBody();
        scene.Steps(1);
        Assert.Equal((0, 0f), (bodiless.currJumpCount, bodiless.startingMass));
    }

    /// <summary>
    /// Makes a ball that touches the ground from the first step, if the scene has one. The mass is
    /// set before the helper is added, so the starting mass it takes is the one asked for.
    /// </summary>
    private static (RigidBodyUtility Utility, Rigidbody Body) Jumper(KitScene scene, int maxJumpCount, float mass = 1f)
    {
        var body = scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        body.Mass = mass;
        var utility = body.GameObject.AddComponent<RigidBodyUtility>();
        utility.targetRigidBody = body;
        utility.maxJumpCount = maxJumpCount;
        return (utility, body);
    }
}
