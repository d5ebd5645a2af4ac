using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Glimmerfold.Bench;

/// <summary>
/// 500 spheres dropped in a pile on a floor, one physics step per op, after the same warm-up: the engine's layer
/// (objects, Rigidbody, SphereCollider, transform sync and contact bookkeeping) against the same scene on bare
/// Jitter. Sleeping is off in both so every op does the same work however many ops run.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Count = 500;
    private const float Step = 1f / 60f;
    private const int WarmupSteps = 180;

    private World raw = null!;
    private Runtime runtime = null!;
    private PhysicsWorld physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        raw = new World { AllowDeactivation = false };
        var floor = raw.CreateRigidBody();
        floor.AddShape(new BoxShape(60f, 1f, 60f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (var i = 0; i < Count; i++)
        {
            var body = raw.CreateRigidBody();
            body.AddShape(new SphereShape(0.5f));
            body.Position = SpawnPoint(i);
            body.Damping = (0f, 0f);
        }

        runtime = new Runtime(new RuntimeOptions { Headless = true, RandomSeed = 1 });
        physics = runtime.AddSystem(new PhysicsWorld { AllowSleeping = false });
        var ground = runtime.CreateObject("Floor");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        for (var i = 0; i < Count; i++)
        {
            var ball = runtime.CreateObject("Ball " + i);
            ball.Transform.Position = SpawnPoint(i);
            ball.AddComponent<SphereCollider>();
            var rb = ball.AddComponent<Rigidbody>();
            rb.angularDrag = 0f;
        }

        for (var i = 0; i < WarmupSteps; i++)
        {
            raw.Step(Step, false);
            physics.FixedStep(Step);
        }

        // Every ball rests on the floor or on another ball; fewer pairs would mean the scene is not the one described.
        if (physics.ContactPairCount < Count)
        {
            throw new InvalidOperationException($"expected a settled pile, found {physics.ContactPairCount} touching pairs");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawJitter() => raw.Step(Step, false);

    [Benchmark]
    public void EngineLayer() => physics.FixedStep(Step);

    // A loose 10 x 10 grid, five layers high, slightly jittered so the pile does not stand as columns.
    private static Vector3 SpawnPoint(int i)
    {
        var layer = i / 100;
        var x = (i % 10) - 4.5f;
        var z = (i / 10 % 10) - 4.5f;
        return new Vector3((x * 1.2f) + (0.05f * (layer % 2)), 0.6f + (layer * 1.2f), (z * 1.2f) + (0.05f * ((i / 10) % 3)));
    }
}
