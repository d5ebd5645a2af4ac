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
    private Runtime listeningRuntime = null!;
    private PhysicsWorld listeningPhysics = null!;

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

        (runtime, physics) = BuildLayerScene(listening: false);
        (listeningRuntime, listeningPhysics) = BuildLayerScene(listening: true);

        for (var i = 0; i < WarmupSteps; i++)
        {
            raw.Step(Step, false);
            physics.FixedStep(Step);
            listeningPhysics.FixedStep(Step);
        }

        // The pile must have settled on the floor in every variant, or the ops would not time the scene described:
        // none sunk through the floor, and the pile as a whole no longer falling (a few balls may still jostle).
        foreach (var rt in new[] { runtime, listeningRuntime })
        {
            var bodies = rt.FindObjectsOfType<Rigidbody>();
            var meanFall = bodies.Average(rb => MathF.Abs(rb.Velocity.Y));
            if (bodies.Any(rb => rb.Transform.Position.Y < 0.3f) || meanFall > 0.5f)
            {
                throw new InvalidOperationException($"the pile has not settled (mean vertical speed {meanFall})");
            }
        }

        // With listeners every ball touches the floor or another ball, so each has at least one tracked pair.
        if (listeningPhysics.ContactPairCount < Count)
        {
            throw new InvalidOperationException($"expected a settled pile, found {listeningPhysics.ContactPairCount} touching pairs");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        listeningRuntime.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawJitter() => raw.Step(Step, false);

    [Benchmark]
    public void EngineLayer() => physics.FixedStep(Step);

    /// <summary>The same pile where every ball listens for collisions: the layer then tracks and reports each touching pair.</summary>
    [Benchmark]
    public void EngineLayerWithListeners() => listeningPhysics.FixedStep(Step);

    private static (Runtime Runtime, PhysicsWorld Physics) BuildLayerScene(bool listening)
    {
        var rt = new Runtime(new RuntimeOptions { Headless = true, RandomSeed = 1 });
        var world = rt.AddSystem(new PhysicsWorld { AllowSleeping = false });
        var ground = rt.CreateObject("Floor");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        for (var i = 0; i < Count; i++)
        {
            var ball = rt.CreateObject("Ball " + i);
            ball.Transform.Position = SpawnPoint(i);
            ball.AddComponent<SphereCollider>();
            var rb = ball.AddComponent<Rigidbody>();
            rb.angularDrag = 0f;
            if (listening)
            {
                ball.AddComponent<CollisionCounter>();
            }
        }

        return (rt, world);
    }

    private sealed class CollisionCounter : Component
    {
        public int Touches;

        protected override void OnCollisionEnter(Collision collision) => Touches++;

        protected override void OnCollisionStay(Collision collision) => Touches++;
    }

    // A loose 10 x 10 grid, five layers high, slightly jittered so the pile does not stand as columns.
    private static Vector3 SpawnPoint(int i)
    {
        var layer = i / 100;
        var x = (i % 10) - 4.5f;
        var z = (i / 10 % 10) - 4.5f;
        return new Vector3((x * 1.2f) + (0.05f * (layer % 2)), 0.6f + (layer * 1.2f), (z * 1.2f) + (0.05f * ((i / 10) % 3)));
    }
}
