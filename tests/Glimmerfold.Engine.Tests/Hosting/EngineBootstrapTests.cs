/*
 * Checks that the physics world does not exist until a body needs it, and that it then steps that
 * body like any other system.
 */
using System.Numerics;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Engine.Tests.Hosting;

public sealed class EngineBootstrapTests
{
    [Fact]
    public void The_physics_world_is_made_by_the_first_body_and_then_steps_it_like_any_other()
    {
        using var host = new HeadlessHost();
        host.StepFrames(3);
        Assert.Null(host.Runtime.GetSystem<PhysicsWorld>());

        var ball = host.Runtime.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        Assert.NotNull(host.Runtime.GetSystem<PhysicsWorld>());
        Assert.Same(host.Runtime.GetSystem<PhysicsWorld>(), host.Runtime.Physics);

        host.StepSeconds(0.5f);
        // Half a second of free fall at 9.81 covers about 1.2, so the ball should be near 8.8.
        Assert.InRange(ball.Transform.Position.Y, 8.0f, 9.5f);
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
    }
}
