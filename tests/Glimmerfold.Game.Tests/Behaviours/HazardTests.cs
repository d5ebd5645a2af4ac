/*
 * Plays hazards (explosions, a fused bomb, a geyser, a draw bridge, a burst) in a headless scene
 * and checks velocities, events and active states after a counted number of frames. Each test
 * opens its own KitScene, where one frame is one physics step of 0.02 s, sets component fields,
 * steps, triggers the hazard, and steps again before asserting. Explosion tests start from the
 * Bomb helper, whose settings they may override until the blast. Hit and Tagged supply the
 * recording listeners and tagged bodies for the filter test.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Behaviours.Hazards;
using Glimmerfold.Game.Behaviours.Interaction;

namespace Glimmerfold.Game.Tests.Behaviours;

[Collection("Runtime")]
public sealed class HazardTests
{
    /// <summary>
    /// The filter text can name several tags run together: "EnemyPlayer" with Only lets both bodies
    /// through. Only and Except given the same "Enemy" text must produce opposite results.
    /// </summary>
    [Theory]
    [InlineData(LogicEnum.Only, "Enemy", true, false)]
    [InlineData(LogicEnum.Except, "Enemy", false, true)]
    [InlineData(LogicEnum.Only, "EnemyPlayer", true, true)]
    [InlineData(LogicEnum.Except, "", true, true)]
    public void An_instant_explosion_pushes_the_bodies_its_tag_filter_lets_through(LogicEnum behaviour, string tags, bool enemyPushed, bool playerPushed)
    {
        using var scene = new KitScene();
        var (explosion, _) = Bomb(scene, Vector3.Zero);
        explosion.tagBehavior = behaviour;
        explosion.targetTag = tags;
        var hits = new List<string>();
        explosion.onHitEvents.Add(Hit("Enemy", hits));
        explosion.onHitEvents.Add(Hit("Player", hits));
        var enemy = Tagged(scene.Ball("Enemy", new Vector3(2f, 0f, 0f), gravity: false), "Enemy");
        var player = Tagged(scene.Ball("Player", new Vector3(-2f, 0f, 0f), gravity: false), "Player");
        // Stands 2 units from the centre, inside the blast radius of 5, and carries a tag that two
        // of the rows accept. If it were reported, a second "Enemy" would appear in hits and the
        // list comparison would fail.
        var wall = scene.Create("Wall", new Vector3(0f, 2f, 0f));
        wall.Tag = "Enemy";
        wall.AddComponent<BoxCollider>();
        scene.Steps(1);

        explosion.Explode();
        scene.Steps(1);

        // The bodies stand on opposite sides of the blast, so the sign of X proves the push points
        // away from the centre. The threshold of 1 is far below the force of 10 and far above
        // zero.
        Assert.Equal(enemyPushed, enemy.Velocity.X > 1f);
        Assert.Equal(playerPushed, player.Velocity.X < -1f);
        // Both lists are sorted before they are compared, so the order in which the blast visits
        // bodies does not matter, but a missing or repeated hit does.
        var expected = new List<string>();
        if (enemyPushed)
        {
            expected.Add("Enemy");
        }

        if (playerPushed)
        {
            expected.Add("Player");
        }

        // The wall has no body: never touched, no hit event for it.
        Assert.Equal(expected.Order(), hits.Order());
    }

    /// <summary>
    /// The sideways column is read only when the direction is ignored. Otherwise the crate sits
    /// straight above the blast, its direction is (0, 1, 0), and X and Z must stay 0 even in the
    /// row that lists 10.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 5f)] // (0, 1): no sideways push, the full upward one
    [InlineData(true, false, 10f, 5f)] // ignoring the body's multiplier: both
    [InlineData(true, true, 10f, 5f)] // with the direction ignored too, every body gets (main, up, main)
    public void A_body_takes_the_explosion_scaled_by_its_own_multiplier_unless_ignored(bool ignoreMultiplier, bool ignoreDirection, float sideways, float up)
    {
        using var scene = new KitScene();
        var (explosion, _) = Bomb(scene, Vector3.Zero);
        explosion.explosiveForce = new Vector2(10f, 5f);
        explosion.explodeType = ForceMode.VelocityChange;
        explosion.ignoreExplodeMultiplier = ignoreMultiplier;
        explosion.ignoreDirection = ignoreDirection;
        var body = scene.Ball("Crate", new Vector3(0f, 1f, 0f), gravity: false);
        // The multiplier belongs to the body that is hit, not to the explosion. With (0, 1) the
        // force (10, 5) becomes (0, 5) for this crate.
        var target = body.GameObject.AddComponent<RigidBodyUtility>();
        target.targetRigidBody = body;
        target.incomingExplodeMultiplier = new Vector2(0f, 1f);
        var pushes = 0;
        target.onAppliedForce.AddListener(() => pushes++);
        // Has no RigidBodyUtility, so it takes the unscaled force: from (0, -2, 0) the direction
        // is (0, -1, 0), which gives a Y velocity of -5.
        var plain = scene.Ball("Plain", new Vector3(0f, -2f, 0f), gravity: false);
        scene.Steps(1);

        explosion.Explode();
        scene.Steps(1);

        var expectX = ignoreDirection ? sideways : 0f;
        Assert.Equal(expectX, body.Velocity.X, 3);
        Assert.Equal(ignoreDirection ? sideways : 0f, body.Velocity.Z, 3);
        Assert.Equal(up, body.Velocity.Y, 3);
        // The crate was created without gravity, so the blast itself must have switched it on. The
        // Y velocity above still matches to three decimals, so no pull shows in it yet.
        Assert.True(body.UseGravity);
        Assert.Equal(1, pushes);
        // The explosion's own multiplier must read one after the blast, so that the crate's (0, 1)
        // does not carry over to the next body.
        Assert.Equal(Vector2.One, explosion.explosiveMultiplier);

        // Below the blast: pushed down, or, ignoring direction, the same way as the crate.
        Assert.Equal(ignoreDirection ? 5f : -5f, plain.Velocity.Y, 3);
    }

    /// <summary>
    /// With body and blast at the same point the direction has zero length, and dividing by that
    /// length would give NaN. A NaN velocity would spread into the position, so both are checked
    /// for being finite.
    /// </summary>
    [Fact]
    public void A_body_at_the_centre_gets_no_push_and_never_a_broken_one()
    {
        using var scene = new KitScene();
        var (explosion, _) = Bomb(scene, Vector3.Zero);
        explosion.explosiveForce = new Vector2(10f, 5f);
        var body = scene.Ball("Crate", Vector3.Zero, gravity: false);
        scene.Steps(1);

        explosion.Explode();
        scene.Steps(2);

        Assert.True(float.IsFinite(body.Velocity.X) && float.IsFinite(body.Velocity.Y) && float.IsFinite(body.Transform.Position.X));
        Assert.Equal(0f, body.Velocity.X);
        Assert.Equal(0f, body.Velocity.Z);
        Assert.InRange(body.Velocity.Y, -1f, 0f); // only the gravity it was given: the upward push was along a zero direction
    }

    [Fact]
    public void A_body_with_several_colliders_is_pushed_once_and_the_bomb_never_pushes_itself()
    {
        using var scene = new KitScene();
        var (explosion, bombObj) = Bomb(scene, Vector3.Zero);
        explosion.explosiveForce = new Vector2(10f, 0f);
        explosion.explodeType = ForceMode.VelocityChange;
        explosion.ignoreDirection = true; // so the bomb's own body, at the centre, would be pushed too
        var bombBody = bombObj.AddComponent<Rigidbody>();
        bombBody.UseGravity = false;
        // Gives the bomb a body and collider of its own inside its blast radius, so that only a
        // deliberate exclusion keeps its velocity at zero.
        bombObj.AddComponent<SphereCollider>().Radius = 0.25f;
        var cart = scene.Create("Cart", new Vector3(2f, 0f, 0f));
        var body = cart.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Places three spheres at z -0.3, 0 and 0.3 under one Rigidbody. One push gives 10 on X; a
        // push for each collider would give 30.
        for (var i = 0; i < 3; i++)
        {
            var part = scene.Create("Part" + i, new Vector3(2f, 0f, (i - 1) * 0.3f), cart.Transform);
            part.AddComponent<SphereCollider>().Radius = 0.2f;
        }

        scene.Steps(1);
        explosion.Explode();
        scene.Steps(1);

        Assert.Equal(10f, body.Velocity.X, 2);
        Assert.Equal(10f, body.Velocity.Z, 2);
        Assert.Equal(Vector3.Zero, bombBody.Velocity);
    }

    [Fact]
    public void A_timed_explosion_pushes_what_its_zone_holds_or_meets_while_it_is_on()
    {
        using var scene = new KitScene();
        var (explosion, bombObj) = Bomb(scene, Vector3.Zero);
        var zone = bombObj.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 2f;
        // The zone starts disabled and the explosion has to enable it. The duration of 0.2 s below
        // is ten steps.
        zone.Enabled = false;
        explosion.explodeCollider = zone;
        explosion.explodeDuration = 0.2f;
        explosion.explosiveForce = new Vector2(10f, 0f);
        explosion.explodeType = ForceMode.VelocityChange;
        var inside = scene.Ball("Inside", new Vector3(1f, 0f, 0f), gravity: false);
        var late = scene.Ball("Late", new Vector3(-8f, 0f, 0f), gravity: false);
        scene.Steps(1);

        explosion.Explode();
        // Half a second is well past the end of the zone. The exact 10 also shows a single push,
        // since one on each of the ten steps would add up to far more.
        scene.Seconds(0.5f);
        Assert.Equal(10f, inside.Velocity.X, 2); // already inside when the zone came on
        Assert.False(zone.Enabled);

        // Moves the body within the zone's radius of 2 only after the zone is off, so its velocity
        // must stay zero.
        late.Transform.Position = new Vector3(-1f, 0f, 0f);
        scene.Steps(3);
        Assert.Equal(Vector3.Zero, late.Velocity);
    }

    [Fact]
    public void A_fused_bomb_explodes_after_its_fuse_and_is_gone_a_moment_later()
    {
        using var scene = new KitScene();
        var (explosion, bombObj) = Bomb(scene, Vector3.Zero);
        explosion.explosiveForce = new Vector2(10f, 0f);
        explosion.explodeType = ForceMode.VelocityChange;
        var flash = scene.Create("Flash");
        flash.SetActive(false);
        var bomb = bombObj.AddComponent<FusedBomb>();
        bomb.fuseTime = 1f;
        bomb.explode = explosion;
        bomb.explodeVfx = flash;
        var crate = scene.Ball("Crate", new Vector3(2f, 0f, 0f), gravity: false);

        // The fuse runs without any call from the test. The checks fall at 0.9 s, 1.1 s and 1.5 s:
        // before the blast, just after it with the bomb still present, and after its removal.
        scene.Seconds(0.9f);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        scene.Seconds(0.2f);
        Assert.True(crate.Velocity.X > 1f);
        Assert.True(flash.ActiveSelf);
        Assert.False(bombObj.IsDestroyed);
        scene.Seconds(0.4f);
        Assert.True(bombObj.IsDestroyed);
    }

    [Fact]
    public void A_geyser_erupts_again_and_again_with_a_strength_from_its_range_and_shows_its_effect_for_a_while()
    {
        using var scene = new KitScene();
        var (explosion, geyserObj) = Bomb(scene, Vector3.Zero);
        var effect = scene.Create("Spray");
        effect.SetActive(false);
        var geyser = geyserObj.AddComponent<Geyser>();
        // Equal ends fix the wait at one second, which makes the number of eruptions predictable.
        geyser.timerRange = new Vector2(1f, 1f);
        geyser.minExplodeForce = new Vector2(0f, 2f);
        geyser.maxExplodeForce = new Vector2(0f, 4f);
        geyser.geyserEffect = effect;
        geyser.geyserEffectTime = 0.5f;
        geyser.geyserExplosion = explosion;
        var shown = 0;
        var wasOn = false;
        for (var i = 0; i < 250; i++)
        {
            scene.Steps(1);
            // Counts only the change from off to on, so an effect that stays lit for 25 frames is
            // one eruption. The strength is read at that moment.
            if (effect.ActiveSelf && !wasOn)
            {
                shown++;
                Assert.InRange(explosion.explosiveForce.Y, 2f, 4f);
            }

            wasOn = effect.ActiveSelf;
        }

        // Eruptions near 1, 2, 3 and 4 s make four, so the effect time runs alongside the wait.
        // Added to it, eruptions would fall at 1, 2.5 and 4 s and make three.
        Assert.Equal(4, shown); // 5 s at one eruption a second (the first after a second)
        Assert.False(effect.ActiveSelf);
    }

    /// <summary>
    /// In the first row the aims are 45, 90 and 135 cut to 90, so the event for 90 is raised 0, 1
    /// and 1 times.
    /// </summary>
    public static TheoryData<float, float, float, float[], float, int[]> Turns => new()
    {
        // start x, min, max, turns, final x, event raised after each turn (1) or not (0) for (90, 0, 0)
        { 0f, 0f, 90f, [45f, 45f, 45f], 90f, [0, 1, 1] }, // reached, then clamped there: raised again
        { 0f, 0f, 90f, [-30f], 0f, [0] },
        { -10f, -20f, 90f, [-5f], 90f, [1] }, // read as 350: the turn is clamped to the top, never to -15
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_draw_bridge_turns_in_steps_within_its_limits_and_raises_the_events_of_each_aim(float startX, float min, float max, float[] turns, float finalX, int[] raised)
    {
        using var scene = new KitScene();
        var bridge = scene.Add<DrawBridge>("Bridge");
        bridge.Transform.EulerAngles = new Vector3(startX, 0f, 0f);
        bridge.tweenTime = 0.2f;
        bridge.minRotation = new Vector3(min, 0f, 0f);
        bridge.maxRotation = new Vector3(max, 0f, 0f);
        var reached = 0;
        var e = new DrawBridgeEvent { requiredRot = new Vector3(90f, 0f, 0f) };
        e.onReachedRot.AddListener(() => reached++);
        bridge.events.Add(e);
        scene.Steps(1);

        for (var i = 0; i < turns.Length; i++)
        {
            var before = reached;
            bridge.RotateXDelta(turns[i]);
            Assert.Equal(raised[i], reached - before); // at the start of the turn, not its end
            // Waits twice the tween time of 0.2 s, so each turn has finished before the next
            // begins.
            scene.Seconds(0.4f);
        }

        Assert.Equal(finalX, bridge.currRot.X, 3);
        // Compares directions, not angles, because at a pitch of 90 degrees several sets of Euler
        // angles describe the same rotation.
        var forward = bridge.Transform.Forward;
        var expected = Vector3.Transform(Vector3.UnitZ, Glimmerfold.Engine.Mathematics.Mathx.Euler(finalX, 0f, 0f));
        Assert.True(Vector3.Distance(expected, forward) < 1e-3f, $"forward {forward}, expected {expected}");
    }

    [Fact]
    public void A_locked_bridge_does_not_turn()
    {
        using var scene = new KitScene();
        var bridge = scene.Add<DrawBridge>("Bridge");
        bridge.maxRotation = new Vector3(90f, 0f, 0f);
        bridge.SetLock(true);
        // 45 is below the maximum of 90, so it is the lock and not that limit that keeps the
        // bridge still.
        bridge.RotateXDelta(45f);
        scene.Seconds(1.5f);
        Assert.Equal(Vector3.Zero, bridge.Transform.EulerAngles);
    }

    [Fact]
    public void A_burst_puts_its_pieces_back_and_hides_after_the_delay()
    {
        using var scene = new KitScene();
        var burst = scene.Add<BurstObject>("Burst");
        var main = scene.Create("Main");
        var piece = scene.Create("Piece", new Vector3(5f, 5f, 5f), main.Transform);
        burst.mainBurstObject = main;
        // The null entry must be passed over without stopping the reset of the real piece.
        burst.particleObjects = [piece, null];
        burst.resetPosition = new Vector3(0f, 1f, 0f);

        burst.ResetObjects(0.5f);
        // The delay of 0.5 s lies between the checks at 0.4 s and 0.6 s.
        scene.Seconds(0.4f);
        Assert.True(main.ActiveSelf);
        scene.Seconds(0.2f);
        Assert.False(main.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 0f), piece.Transform.LocalPosition);
    }

    /// <summary>
    /// Builds a bomb that pushes 10 sideways and nothing upward: X of the force scales the
    /// horizontal direction and Y the vertical one. It takes no step, so callers can still change
    /// fields or add components.
    /// </summary>
    private static (Explosion Explosion, GameObject Obj) Bomb(KitScene scene, Vector3 at)
    {
        var obj = scene.Create("Bomb", at);
        var explosion = obj.AddComponent<Explosion>();
        explosion.explosiveRadius = 5f;
        explosion.explosiveForce = new Vector2(10f, 0f);
        explosion.explodeType = ForceMode.VelocityChange;
        return (explosion, obj);
    }

    /// <summary>
    /// Records the tag of the object that was reported, not the tag asked for, so an event raised
    /// for the wrong object shows up in the list.
    /// </summary>
    private static ExplosionHitEvent Hit(string tag, List<string> hits)
    {
        var hit = new ExplosionHitEvent { targetTag = tag };
        hit.onHitEvent.AddListener(o => hits.Add(o.Tag));
        return hit;
    }

    private static Rigidbody Tagged(Rigidbody body, string tag)
    {
        body.GameObject.Tag = tag;
        return body;
    }
}
