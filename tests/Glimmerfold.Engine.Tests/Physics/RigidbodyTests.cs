/*
 * Checks how a Rigidbody reacts to forces, settings, direct moves and changes of the fixed step. A
 * test builds its own PhysicsTestScene, places balls in it, sets or pushes a body, advances the
 * scene with Steps and then reads back velocity, rotation or position. Pushes and moves are handed
 * over before the step that carries them out, so the order of set, step and read matters. One test
 * goes through ContentFixture instead, to load bodies from scene JSON. Expected values are worked
 * out by hand from the step length, mostly with gravity off so that nothing else adds to the
 * velocity.
 */
using System.Numerics;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Tests.Content;

namespace Glimmerfold.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The push is 10 along X on a mass of 2. Force and Impulse divide by the mass, Acceleration
    /// and VelocityChange do not, and only Force and Acceleration are multiplied by the step: 10 ·
    /// 0.02 = 0.2, 10 / 2 = 5, and plain 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)] // F/m·dt = 10 / 2 · 0.02
    [InlineData(ForceMode.Acceleration, 0.2f)] // a·dt
    [InlineData(ForceMode.Impulse, 5f)] // J/m
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_once_by_the_expected_amount(ForceMode mode, float expected)
    {
        using var scene = new PhysicsTestScene();
        var (_, body, _) = scene.Ball("Ball", Vector3.Zero, gravity: false);
        body.Mass = 2f;
        // With drag left on, the second step would shrink the velocity and hide whether the force
        // was applied again.
        body.Drag = 0f;

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        scene.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 1e-4f);

        // Collected forces belong to one step: the next step must not apply them again.
        scene.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 1e-4f);
        Assert.Equal(0f, body.Velocity.Y, 1e-6f);
    }

    [Fact]
    public void Torque_impulse_spins_and_is_clamped_to_max_angular_velocity()
    {
        using var scene = new PhysicsTestScene();
        var (_, body, _) = scene.Ball("Ball", Vector3.Zero, gravity: false);
        body.AddTorque(new Vector3(0f, 0.01f, 0f), ForceMode.Impulse);
        scene.Steps(1);
        var slow = body.AngularVelocity.Y;
        // The first impulse is small on purpose: the spin has to be visible yet below the limit,
        // which shows that the clamp leaves ordinary spins alone.
        Assert.True(slow > 0.05f && slow < body.MaxAngularVelocity, $"spin {slow}");

        body.AddTorque(new Vector3(0f, 1000f, 0f), ForceMode.VelocityChange);
        scene.Steps(1);
        // The length of the whole vector is compared, not just Y, because the limit is on the
        // angular speed. A request for 1000 comes back as the default limit.
        Assert.Equal(Rigidbody.DefaultMaxAngularVelocity, body.AngularVelocity.Length(), 1e-3f);
    }

    /// <summary>
    /// Two kinds of bad input are told apart. Zero and negative masses become MinimumMass, while
    /// NaN and infinity leave the earlier mass of 2 in place, so the last two rows expect 2.
    /// </summary>
    [Theory]
    [InlineData(0f, Rigidbody.MinimumMass)]
    [InlineData(-1f, Rigidbody.MinimumMass)]
    [InlineData(float.NaN, 2f)]
    [InlineData(float.PositiveInfinity, 2f)]
    public void A_mass_of_zero_or_less_is_clamped_to_the_minimum_and_a_non_number_is_refused_with_a_warning(float bad, float expected)
    {
        using var scene = new PhysicsTestScene();
        var (_, body, _) = scene.Ball("Ball", Vector3.Zero, gravity: false);
        body.Mass = 2f;
        // Emptied here so that the single warning counted below can only come from the bad
        // assignment.
        scene.Host.Log.Clear();

        body.Mass = bad;

        Assert.Equal(expected, body.Mass);
        Assert.Single(scene.Host.Log.Warnings, w => w.Contains("mass must be above 0", StringComparison.Ordinal));

        // The mass read back is the one that acts on the body.
        body.AddForce(new Vector3(expected * 4f, 0f, 0f), ForceMode.Impulse);
        // The impulse is four times the expected mass, so velocity = 4m / m = 4 whatever the row.
        // A body that reported one mass and was simulated with another would give a different
        // speed.
        scene.Steps(1);
        Assert.Equal(4f, body.Velocity.X, 1e-3f);
    }

    [Fact]
    public void Scene_data_fills_each_setting_by_its_designer_name_and_a_bad_mass_is_clamped()
    {
        using var content = new ContentFixture();
        // Values differ from one another so that a swapped or ignored property shows up.
        // Constraints arrive as a comma-separated list of flag names, and the body without a
        // position or most settings relies on defaults.
        content.Write("scenes/Bodies.json", """
            { "objects": [
              { "name": "Heavy", "position": [0, 10, 0], "components": [
                { "type": "Rigidbody", "mass": 3, "drag": 0.5, "angularDrag": 2, "useGravity": false, "isKinematic": true,
                  "constraints": "FreezeRotationX, FreezeRotationZ", "maxAngularVelocity": 4 },
                { "type": "CapsuleCollider", "center": [0, 1, 0], "radius": 0.25, "height": 3, "direction": 2, "isTrigger": true } ] },
              { "name": "Bad", "components": [ { "type": "Rigidbody", "mass": -3 }, { "type": "BoxCollider", "size": [2, 1, 2] } ] } ] }
            """);
        using var host = content.Host();

        var scene = host.Runtime.Scenes.LoadScene("Bodies").Scene!;
        // A frame is run after loading so that the components are checked, and the warnings
        // counted, on a scene that has actually been running.
        host.StepFrames(1);

        var heavy = scene.FindByPath("Heavy")!;
        var body = heavy.GetComponent<Rigidbody>()!;
        Assert.Equal((3f, 0.5f, 2f, false, true, 4f), (body.Mass, body.Drag, body.AngularDrag, body.UseGravity, body.IsKinematic, body.MaxAngularVelocity));
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, body.Constraints);
        var capsule = heavy.GetComponent<CapsuleCollider>()!;
        Assert.Equal((new Vector3(0f, 1f, 0f), 0.25f, 3f, 2, true), (capsule.Center, capsule.Radius, capsule.Height, capsule.Direction, capsule.IsTrigger));

        var bad = scene.FindByPath("Bad")!;
        Assert.Equal(Rigidbody.MinimumMass, bad.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(new Vector3(2f, 1f, 2f), bad.GetComponent<BoxCollider>()!.Size);
        // Exactly one warning, from the mass of -3. The valid mass of 3 on the other body must not
        // add one.
        Assert.Single(host.Log.Warnings, w => w.Contains("mass must be above 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a freeze flag with the index of the axis it holds, 0 for X, 1 for Y and 2 for Z, which
    /// the test compares with its loop counter.
    /// </summary>
    public static TheoryData<RigidbodyConstraints, int> FrozenAxes => new()
    {
        { RigidbodyConstraints.FreezePositionX, 0 },
        { RigidbodyConstraints.FreezePositionY, 1 },
        { RigidbodyConstraints.FreezePositionZ, 2 },
    };

    [Theory]
    [MemberData(nameof(FrozenAxes))]
    public void A_frozen_position_axis_does_not_move_while_the_others_do(RigidbodyConstraints freeze, int axis)
    {
        using var scene = new PhysicsTestScene();
        var start = new Vector3(1f, 2f, 3f);
        var (obj, body, _) = scene.Ball("Ball", start, gravity: true);
        body.Constraints = freeze;
        // Speed is given on all three axes, the frozen one included, so the constraint has to
        // cancel motion that was asked for. 25 steps of 0.02 make half a second, or about one unit
        // at speed 2.
        body.Velocity = new Vector3(2f, 2f, 2f);

        scene.Steps(25);

        var moved = obj.Transform.Position - start;
        for (var i = 0; i < 3; i++)
        {
            var delta = i == 0 ? moved.X : i == 1 ? moved.Y : moved.Z;
            if (i == axis)
            {
                Assert.Equal(0f, delta, 1e-5f);
            }
            else
            {
                // The bound is far below one unit because gravity works against the upward start
                // on Y, leaving that axis with a smaller net displacement than X or Z.
                Assert.True(MathF.Abs(delta) > 0.1f, $"axis {i} should move, moved {delta}");
            }
        }
    }

    /// <summary>
    /// Both balls get the same torque on X, Y and Z, so any difference between them comes from
    /// their constraints. They stand five units apart to keep them from touching.
    /// </summary>
    [Fact]
    public void Frozen_rotation_holds_against_torque_and_a_single_frozen_axis_only_stops_that_axis()
    {
        using var scene = new PhysicsTestScene();
        var (allObj, all, _) = scene.Ball("All", Vector3.Zero, gravity: false);
        all.Constraints = RigidbodyConstraints.FreezeRotation;
        var (_, oneAxis, _) = scene.Ball("Y", new Vector3(5f, 0f, 0f), gravity: false);
        oneAxis.Constraints = RigidbodyConstraints.FreezeRotationY;

        all.AddTorque(new Vector3(1f, 2f, 3f), ForceMode.VelocityChange);
        oneAxis.AddTorque(new Vector3(1f, 2f, 3f), ForceMode.VelocityChange);
        scene.Steps(10);

        // A dot product near 1 with the identity means the orientation has hardly turned after ten
        // steps, which also catches a slow drift that a velocity check could miss.
        Assert.True(Quaternion.Dot(allObj.Transform.Rotation, Quaternion.Identity) > 0.99999f);
        Assert.Equal(0f, oneAxis.AngularVelocity.Y, 1e-5f);
        Assert.True(MathF.Abs(oneAxis.AngularVelocity.X) > 0.5f && MathF.Abs(oneAxis.AngularVelocity.Z) > 0.5f);
    }

    /// <summary>
    /// The velocity is force · (1 - distance / radius) · dt. One unit from the centre gives 10 · (1
    /// - 1/2) · 0.02 = 0.1, and at or beyond radius 2 nothing is left. At the centre the falloff is
    /// 1, but without an upwards modifier there is no direction to push in, so the result is zero.
    /// With a modifier of 1 the full 10 · 0.02 = 0.2 goes straight up, so the modifier sets the
    /// direction and does not weaken the push.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3> Explosions => new()
    {
        // body offset from the centre, upwards modifier, velocity after one step (force 10, radius 2, mass 1)
        { Vector3.Zero, 0f, Vector3.Zero },
        { Vector3.Zero, 1f, new Vector3(0f, 0.2f, 0f) },
        { new Vector3(1f, 0f, 0f), 0f, new Vector3(0.1f, 0f, 0f) },
        { new Vector3(2f, 0f, 0f), 0f, Vector3.Zero },
        { new Vector3(0f, 0f, -3f), 0f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Explosions))]
    public void Explosion_force_falls_off_linearly_and_is_safe_at_the_centre(Vector3 offset, float upwards, Vector3 expected)
    {
        using var scene = new PhysicsTestScene();
        var centre = new Vector3(3f, 1f, -2f);
        var (obj, body, _) = scene.Ball("Ball", centre + offset, gravity: false);

        body.AddExplosionForce(10f, centre, 2f, upwards, ForceMode.Force);
        scene.Steps(1);

        var v = body.Velocity;
        // Normalising a zero offset would give NaN, which the centre rows would expose. Checking
        // it first gives a clearer failure than the comparisons below.
        Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z), $"velocity {v}");
        Assert.False(float.IsNaN(obj.Transform.Position.X));
        Assert.Equal(expected.X, v.X, 1e-4f);
        Assert.Equal(expected.Y, v.Y, 1e-4f);
        Assert.Equal(expected.Z, v.Z, 1e-4f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    public void Drag_is_per_second_whatever_the_step_length(float step)
    {
        using var scene = new PhysicsTestScene();
        scene.Runtime.Time.FixedDeltaTime = step;
        // The frame length follows the fixed step, so a frame carries the time of one step and the
        // step count below adds up to a second.
        scene.Host.FrameDelta = step;
        var (_, body, _) = scene.Ball("Ball", Vector3.Zero, gravity: false);
        body.Drag = 1f;
        body.Velocity = new Vector3(1f, 0f, 0f);

        // The rows run 50, 100 and 20 steps. 1 / 1.02^50 is about 0.371, 1 / 1.01^100 about 0.370
        // and 1 / 1.05^20 about 0.377, so one range around e^-1 = 0.368 holds them all.
        scene.Steps((int)MathF.Round(1f / step));

        // 1 / (1 + k·dt) per step tends to e^-k over a second.
        Assert.InRange(body.Velocity.X, 0.33f, 0.39f);
    }

    [Fact]
    public void No_physics_step_runs_while_the_fixed_step_is_zero()
    {
        using var scene = new PhysicsTestScene();
        var (obj, body, _) = scene.Ball("Ball", new Vector3(0f, 5f, 0f), gravity: true);
        body.Velocity = new Vector3(1f, 0f, 0f);
        scene.Runtime.Time.FixedDeltaTime = 0f;

        scene.Steps(200);
        // Compared exactly: with both gravity and a starting velocity present, even one step would
        // have moved the ball.
        Assert.Equal(new Vector3(0f, 5f, 0f), obj.Transform.Position);

        scene.Runtime.Time.FixedDeltaTime = PhysicsTestScene.Step;
        scene.Steps(5);
        // Five steps at speed 1 cover about 0.1, so half of that is enough to show that the
        // velocity set before the pause still acts.
        Assert.True(obj.Transform.Position.X > 0.05f, "physics resumes once the step is back");
    }

    [Fact]
    public void Step_length_scaled_with_the_time_scale_at_run_time_keeps_physics_on_game_time()
    {
        // The game sets the step to base step × time scale whenever it changes the scale: the fall must track
        // scaled game time from the body's first step and across the changes, with global gravity, and stand
        // still while the scale is 0.
        using var scene = new PhysicsTestScene();
        // Pointing gravity along Z separates it from the usual vertical pull: a body that ignored
        // this setting would pick up speed on Y, which the last assertion rules out.
        scene.Physics.Gravity = new Vector3(0f, 0f, -4f);
        var (_, body, _) = scene.Ball("Ball", Vector3.Zero);
        body.Drag = 0f;
        var time = scene.Runtime.Time;
        var gameSeconds = 0f;
        // The running game time is 0.5, 0.5, 0.9, 1.1 and 1.3 seconds, so the expected Z velocity
        // is -2, -2, -3.6, -4.4 and -5.2. The zero scale also makes the fixed step zero, and those
        // 30 frames add nothing.
        foreach (var (scale, frames) in new[] { (1f, 25), (0f, 30), (0.5f, 40), (0.25f, 40), (1f, 10) })
        {
            time.TimeScale = scale;
            time.FixedDeltaTime = PhysicsTestScene.Step * scale;
            scene.Steps(frames);
            gameSeconds += frames * PhysicsTestScene.Step * scale;
            Assert.Equal(-4f * gameSeconds, body.Velocity.Z, 1e-3f);
        }

        Assert.Equal(0f, body.Velocity.Y, 1e-6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Move_rotation_reaches_the_target_after_one_step(bool kinematic)
    {
        using var scene = new PhysicsTestScene();
        var (obj, body, _) = scene.Ball("Ball", Vector3.Zero, gravity: false);
        body.IsKinematic = kinematic;
        scene.Steps(1);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.5f);

        body.MoveRotation(target);
        scene.Steps(1);

        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation, and either may come back.
        Assert.True(MathF.Abs(Quaternion.Dot(obj.Transform.Rotation, target)) > 0.9999f, $"rotation {obj.Transform.Rotation}");
        scene.Steps(3);
        Assert.True(MathF.Abs(Quaternion.Dot(obj.Transform.Rotation, target)) > 0.9999f, "it stays there");
        // A dynamic body must not keep the spin that carried it to the target, or it would turn
        // past it in the following steps.
        Assert.Equal(0f, body.AngularVelocity.Length(), 1e-4f);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_move_position_and_pushes_dynamic_bodies()
    {
        using var scene = new PhysicsTestScene();
        var (obj, body, _) = scene.Ball("Pusher", Vector3.Zero, gravity: false);
        body.IsKinematic = true;
        var (_, ball, _) = scene.Ball("Ball", new Vector3(3f, 0f, 0f), gravity: false);
        scene.Steps(1);

        // Writing the transform of a kinematic body is a valid way to move it: after a step the
        // body reports the same place.
        obj.Transform.Position = new Vector3(0f, 0f, 1f);
        scene.Steps(1);
        Assert.Equal(new Vector3(0f, 0f, 1f), body.Position);

        // Sweep along X through where the ball sits: it is pushed, never the other way round.
        for (var i = 1; i <= 40; i++)
        {
            body.MovePosition(new Vector3(0.1f * i, 0f, 0f));
            scene.Steps(1);
            // Exact equality shows that contact with the ball does not hold back or deflect the
            // pusher, even while it is shoving.
            Assert.Equal(new Vector3(0.1f * i, 0f, 0f), obj.Transform.Position);
        }

        // The pusher stops at 0.1 · 40 = 4 and the ball began at 3, so it must have been carried
        // along ahead of the pusher rather than passed through.
        Assert.True(ball.Position.X > 4.4f, $"ball at {ball.Position}");
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Dynamic_body_moved_by_code_is_teleported()
    {
        using var scene = new PhysicsTestScene();
        var (obj, body, _) = scene.Ball("Ball", Vector3.Zero, gravity: false);
        body.Velocity = new Vector3(1f, 0f, 0f);
        scene.Steps(1);

        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        scene.Steps(1);

        // The new place is taken first and the step is integrated from there: 10 + 1 · 0.02 =
        // 10.02. The jump of ten units must not be turned into velocity, which stays at 1.
        Assert.Equal(10f + (1f * PhysicsTestScene.Step), obj.Transform.Position.X, 1e-4f);
        Assert.Equal(1f, body.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        using var scene = new PhysicsTestScene();
        scene.Floor();
        var (_, body, _) = scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        // The ball starts at rest on the floor, and the limit of 5 keeps the wait finite if it
        // never settles.
        Assert.True(scene.Host.StepUntil(() => body.IsSleeping, 5f), "a resting body falls asleep");

        body.WakeUp();
        Assert.False(body.IsSleeping);
        body.Sleep();
        Assert.True(body.IsSleeping);
        // A step with no new input must leave the body asleep, although it is touching the floor
        // and under gravity.
        scene.Steps(1);
        Assert.True(body.IsSleeping);

        // No WakeUp call comes first, so the force itself has to wake the body. After one step
        // gravity has taken only a little off the 5, hence the bound of 4.
        body.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        scene.Steps(1);
        Assert.False(body.IsSleeping);
        Assert.True(body.Velocity.Y > 4f);
        Assert.Empty(scene.Host.Log.Errors);
    }
}
