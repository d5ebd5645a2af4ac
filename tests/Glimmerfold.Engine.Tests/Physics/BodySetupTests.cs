/*
 * Exercises how colliders and rigidbodies are put together and taken apart, and what the
 * simulation makes of it. Each test builds its own PhysicsTestScene, places objects through its
 * helpers, advances it with Steps and then reads transforms, contact records or a raycast. Changes
 * to components and transforms show their physical effect once the scene steps, so the tests step
 * between a change and its check.
 */
using System.Numerics;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Engine.Tests.Physics;

public sealed class BodySetupTests
{
    [Fact]
    public void A_collider_joins_a_body_added_later_and_turns_static_when_the_body_goes()
    {
        using var scene = new PhysicsTestScene();
        var obj = scene.Create("Crate", new Vector3(0f, 5f, 0f));
        var collider = obj.AddComponent<BoxCollider>();
        Assert.Null(collider.AttachedRigidbody);

        var body = obj.AddComponent<Rigidbody>();
        Assert.Same(body, collider.AttachedRigidbody);
        scene.Steps(20);
        Assert.True(obj.Transform.Position.Y < 4.9f, $"falls as a body, at {obj.Transform.Position.Y}");

        scene.Runtime.DestroyComponent(body); // takes effect at the end of the next frame
        // This step carries out the destruction, so the resting height is read after it; read
        // earlier, it could miss the body's last bit of falling.
        scene.Steps(1);
        var fallen = obj.Transform.Position.Y;
        scene.Steps(20);
        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(fallen, obj.Transform.Position.Y, 1e-2f);
        // A ray from above shows that the collider is still in the scene as a static shape, not
        // removed along with its body.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void A_static_platform_moved_away_wakes_what_sleeps_on_it()
    {
        using var scene = new PhysicsTestScene();
        var (platform, _) = scene.Box("Platform", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var (ball, body, _) = scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        // The ball has to be asleep before the platform moves; an awake one would fall anyway and
        // prove nothing about waking.
        Assert.True(scene.Host.StepUntil(() => body.IsSleeping, 5f));

        platform.Transform.Position = new Vector3(10f, -0.5f, 0f);
        scene.Steps(30);

        Assert.True(ball.Transform.Position.Y < -0.5f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_trigger_reports_static_colliders_it_sweeps_through()
    {
        using var scene = new PhysicsTestScene();
        var (wallObj, _) = scene.Box("Wall", new Vector3(2f, 0f, 0f), new Vector3(1f, 4f, 4f));
        var wall = wallObj.AddComponent<ContactRecorder>();
        var (sensorObj, sensor, sensorCollider) = scene.Ball("Sensor", Vector3.Zero, gravity: false);
        sensor.IsKinematic = true;
        sensorCollider.IsTrigger = true;
        var log = sensorObj.AddComponent<ContactRecorder>();

        // Moves the sensor's centre from 0 to 4 in steps of 0.05. The wall spans 1.5 to 2.5 along
        // X, so the path runs in one side and out the other, giving both an enter and an exit.
        for (var i = 1; i <= 80; i++)
        {
            sensor.MovePosition(new Vector3(0.05f * i, 0f, 0f));
            scene.Steps(1);
        }

        Assert.Equal("TriggerEnter TriggerStay* TriggerExit", log.Summary("Trigger"));
        Assert.Equal("TriggerEnter TriggerStay* TriggerExit", wall.Summary("Trigger"));
        Assert.DoesNotContain(log.Events, e => e.StartsWith("Collision", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_scene_steps_to_the_same_bits()
    {
        // Builds the whole scene anew on each call, so the two runs share no state.
        static Vector3[] Run()
        {
            using var scene = new PhysicsTestScene();
            scene.Floor();
            var balls = new List<Rigidbody>();
            for (var i = 0; i < 12; i++)
            {
                // Spreads the balls over a 3 by 2 pattern at rising heights; ball 5, for example,
                // starts at (1.4, 6, 0.3).
                var (_, body, _) = scene.Ball("Ball" + i, new Vector3((i % 3) * 0.7f, 1f + i, (i % 2) * 0.3f));
                balls.Add(body);
            }

            balls[0].AddExplosionForce(50f, new Vector3(0.2f, 0f, 0.1f), 20f, 1f, ForceMode.Impulse);
            scene.Steps(150);
            return balls.Select(b => b.Position).ToArray();
        }

        // Positions are compared without a tolerance, so a difference in the last digit of one
        // coordinate fails the test.
        Assert.Equal(Run(), Run());
    }
}
