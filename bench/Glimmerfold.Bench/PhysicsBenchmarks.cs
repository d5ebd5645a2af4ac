using System.Diagnostics;
using System.Globalization;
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
/// N spheres settled in a walled box, one physics step per op: the engine's layer (objects, Rigidbody,
/// SphereCollider, transform sync and contact bookkeeping), the same with every ball listening for collisions, and
/// the same scene on bare Jitter as the baseline. Sleeping is off in all three so every op does the same work however
/// many ops run; the walls and drag keep every ball in the measured pile, which the cleanup checks.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private PhysicsPile pile = null!;

    [Params(100, 500, 2000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup() => pile = PhysicsPile.Build(N);

    [GlobalCleanup]
    public void Cleanup()
    {
        // A benchmark that timed a pile falling apart would time the wrong scene: say so rather than report it.
        var problem = pile.CheckUnchanged();
        pile.Dispose();
        if (problem is not null)
        {
            throw new InvalidOperationException(problem);
        }
    }

    [Benchmark(Baseline = true)]
    public void RawJitter() => pile.Raw.Step(PhysicsPile.Step, false);

    [Benchmark]
    public void EngineLayer() => pile.Layer.FixedStep(PhysicsPile.Step);

    /// <summary>Every ball listens for collisions: the layer then tracks and reports each touching pair.</summary>
    [Benchmark]
    public void EngineLayerWithListeners() => pile.Listening.FixedStep(PhysicsPile.Step);

    /// <summary>
    /// A quick side-by-side run outside BenchmarkDotNet: the three variants stepped in turns, a few rounds, the median
    /// of each round's ratio to raw Jitter, and the bytes the layer allocated per step. Exits 1 when a pile did not
    /// hold or the layer allocated.
    /// </summary>
    public static int RunRatio(TextWriter output, IReadOnlyList<int> sizes)
    {
        var failed = false;
        foreach (var n in sizes)
        {
            using var pile = PhysicsPile.Build(n);
            var steps = Math.Max(4, 20_000 / n);
            const int rounds = 7;
            var layerRatios = new double[rounds];
            var listenerRatios = new double[rounds];
            long layerBytes = 0;
            long rawBytes = 0;
            double rawTicks = 0;

            // One unmeasured turn each first, so what is timed and counted is the steady state, not first calls.
            var unused = 0L;
            TimeRaw(pile.Raw, steps, ref unused);
            TimeLayer(pile.Layer, steps, ref unused);
            TimeLayer(pile.Listening, steps, ref unused);
            for (var r = 0; r < rounds; r++)
            {
                // Rotating the order keeps a machine-wide slowdown from always landing on the same variant.
                double raw = 0, layer = 0, listening = 0;
                for (var k = 0; k < 3; k++)
                {
                    switch ((r + k) % 3)
                    {
                        case 0:
                            raw = TimeRaw(pile.Raw, steps, ref rawBytes);
                            break;
                        case 1:
                            layer = TimeLayer(pile.Layer, steps, ref layerBytes);
                            break;
                        default:
                            listening = TimeLayer(pile.Listening, steps, ref layerBytes);
                            break;
                    }
                }

                layerRatios[r] = layer / raw;
                listenerRatios[r] = listening / raw;
                rawTicks += raw;
            }

            var problem = pile.CheckUnchanged();
            var bytesPerStep = layerBytes / (2L * rounds * steps);
            failed |= problem is not null || bytesPerStep != 0;
            var rawMs = rawTicks / rounds / steps / Stopwatch.Frequency * 1000.0;
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"physics N={n} layer/raw={Median(layerRatios):0.00} listeners/raw={Median(listenerRatios):0.00} bytes/step={bytesPerStep}"
                + $"  (raw {rawMs:0.00} ms/step, raw bytes/step={rawBytes / ((long)rounds * steps)}, {pile.Listening.ContactPairCount} reported pairs{(problem is null ? string.Empty : ", " + problem)})"));
        }

        return failed ? 1 : 0;
    }

    private static double TimeLayer(PhysicsWorld world, int steps, ref long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < steps; i++)
        {
            world.FixedStep(PhysicsPile.Step);
        }

        var ticks = Stopwatch.GetTimestamp() - start;
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return ticks;
    }

    private static double TimeRaw(World world, int steps, ref long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < steps; i++)
        {
            world.Step(PhysicsPile.Step, false);
        }

        var ticks = Stopwatch.GetTimestamp() - start;
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return ticks;
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}

/// <summary>
/// One pile in three worlds that match body for body: bare Jitter, the engine's layer, and the layer with a collision
/// listener on every ball. Same spheres (radius 0.5, mass 1), the same floor and walls, the same drag mapped onto
/// Jitter's damping, the same step, and Jitter's default solver iterations and substeps in all three.
/// </summary>
internal sealed class PhysicsPile : IDisposable
{
    public const float Step = 1f / 60f;
    private const float Spacing = 1.2f;
    private const float Drag = 4f;
    private const float SettledSpeed = 0.005f;
    private const int MaxSettleSteps = 3000;

    private readonly int count;
    private readonly float halfWidth;
    private readonly Runtime layerRuntime;
    private readonly Runtime listeningRuntime;
    private int[] startContacts = [];

    private PhysicsPile(int count)
    {
        this.count = count;
        Columns = (int)MathF.Ceiling(MathF.Sqrt(count / 5f));
        halfWidth = (Columns * Spacing / 2f) + 0.4f;
        Raw = BuildRaw();
        (layerRuntime, Layer) = BuildLayer(listening: false);
        (listeningRuntime, Listening) = BuildLayer(listening: true);
    }

    public World Raw { get; }

    public PhysicsWorld Layer { get; }

    public PhysicsWorld Listening { get; }

    private int Columns { get; }

    private int Layers => (count + (Columns * Columns) - 1) / (Columns * Columns);

    /// <summary>Drops the balls, steps all three worlds together until every ball is at rest, and notes the contacts.</summary>
    public static PhysicsPile Build(int count)
    {
        var pile = new PhysicsPile(count);
        var steps = 0;
        int[]? contacts = null;
        var unchanged = 0;
        while (true)
        {
            for (var i = 0; i < 30; i++)
            {
                pile.Raw.Step(Step, false);
                pile.Layer.FixedStep(Step);
                pile.Listening.FixedStep(Step);
            }

            steps += 30;

            // At rest means every ball slow on every axis and no pair still making or breaking contact.
            var speed = Math.Max(pile.FastestRaw(), Math.Max(FastestLayer(pile.layerRuntime), FastestLayer(pile.listeningRuntime)));
            var previous = contacts;
            contacts = pile.ContactCounts();
            unchanged = previous is not null && previous.SequenceEqual(contacts) ? unchanged + 1 : 0;
            if (speed < SettledSpeed && unchanged >= 6)
            {
                break;
            }

            if (steps >= MaxSettleSteps)
            {
                pile.Dispose();
                throw new InvalidOperationException($"the pile of {count} has not settled after {steps} steps (fastest ball {speed} m/s)");
            }
        }

        if (pile.CountInside() is var inside && inside.Any(c => c != count))
        {
            pile.Dispose();
            throw new InvalidOperationException($"balls left the box while settling: {string.Join(", ", inside)} of {count} inside");
        }

        pile.startContacts = pile.ContactCounts();
        if (pile.Listening.ContactPairCount < count)
        {
            pile.Dispose();
            throw new InvalidOperationException($"expected every ball to touch something, found {pile.Listening.ContactPairCount} reported pairs");
        }

        return pile;
    }

    /// <summary>Null while every ball is still in the box and the contacts are those of the settled pile; otherwise what changed.</summary>
    public string? CheckUnchanged()
    {
        var inside = CountInside();
        if (inside.Any(c => c != count))
        {
            return $"balls left the pile: {string.Join(", ", inside)} of {count} inside (raw, layer, listening)";
        }

        var contacts = ContactCounts();
        return contacts.SequenceEqual(startContacts)
            ? null
            : $"contacts changed from {string.Join(", ", startContacts)} to {string.Join(", ", contacts)} (raw, layer, listening reported)";
    }

    public void Dispose()
    {
        layerRuntime.Dispose();
        listeningRuntime.Dispose();
        Raw.Dispose();
    }

    private static float FastestLayer(Runtime rt)
    {
        var fastest = 0f;
        foreach (var rb in rt.FindObjectsOfType<Rigidbody>())
        {
            fastest = MathF.Max(fastest, Fastest(rb.Velocity));
        }

        return fastest;
    }

    // Every component, not only the vertical one: a ball rolling along the floor has not settled either.
    private static float Fastest(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // Drag k per second maps to k·dt / (1 + k·dt) per step in the layer; bare Jitter gets the same factor.
    private static float DampingPerStep(float drag) => drag * Step / (1f + (drag * Step));

    private float FastestRaw()
    {
        var fastest = 0f;
        foreach (var body in Raw.RigidBodies)
        {
            if (body.MotionType == MotionType.Dynamic)
            {
                fastest = MathF.Max(fastest, Fastest(body.Velocity));
            }
        }

        return fastest;
    }

    private int[] CountInside()
    {
        var raw = Raw.RigidBodies.Count(b => b.MotionType == MotionType.Dynamic && Inside(b.Position));
        return [raw, CountInside(layerRuntime), CountInside(listeningRuntime)];
    }

    private int CountInside(Runtime rt) => rt.FindObjectsOfType<Rigidbody>().Count(rb => Inside(rb.Transform.Position));

    private bool Inside(Vector3 p) => p.Y > 0.3f && MathF.Abs(p.X) < halfWidth && MathF.Abs(p.Z) < halfWidth;

    // Touching manifolds in the two plain worlds, and the pairs the listening layer reports.
    private int[] ContactCounts() => [PhysicsWorld.CountTouching(Raw), Layer.TouchingManifoldCount, Listening.ContactPairCount];

    private World BuildRaw()
    {
        var world = new World { AllowDeactivation = false };
        foreach (var (position, size) in Walls())
        {
            var wall = world.CreateRigidBody();
            wall.AddShape(new BoxShape(size));
            wall.Position = position;
            wall.MotionType = MotionType.Static;
        }

        var damping = DampingPerStep(Drag);
        for (var i = 0; i < count; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(0.5f));
            body.Position = SpawnPoint(i);
            body.SetMassInertia(1f);
            body.Damping = (damping, damping);
        }

        return world;
    }

    private (Runtime Runtime, PhysicsWorld Physics) BuildLayer(bool listening)
    {
        var rt = new Runtime(new RuntimeOptions { Headless = true, RandomSeed = 1 });
        var world = rt.AddSystem(new PhysicsWorld { AllowSleeping = false });
        foreach (var (position, size) in Walls())
        {
            var wall = rt.CreateObject("Wall");
            wall.Transform.Position = position;
            wall.AddComponent<BoxCollider>().Size = size;
        }

        for (var i = 0; i < count; i++)
        {
            var ball = rt.CreateObject("Ball " + i);
            ball.Transform.Position = SpawnPoint(i);
            ball.AddComponent<SphereCollider>();
            var rb = ball.AddComponent<Rigidbody>();
            rb.Drag = Drag;
            rb.AngularDrag = Drag;
            if (listening)
            {
                ball.AddComponent<CollisionCounter>();
            }
        }

        return (rt, world);
    }

    /// <summary>A floor and four walls high enough that no ball leaves the box.</summary>
    private IEnumerable<(Vector3 Position, Vector3 Size)> Walls()
    {
        var outer = (halfWidth * 2f) + 2f;
        var height = (Layers * Spacing) + 3f;
        yield return (new Vector3(0f, -0.5f, 0f), new Vector3(outer, 1f, outer));
        yield return (new Vector3(halfWidth + 0.5f, height / 2f, 0f), new Vector3(1f, height, outer));
        yield return (new Vector3(-halfWidth - 0.5f, height / 2f, 0f), new Vector3(1f, height, outer));
        yield return (new Vector3(0f, height / 2f, halfWidth + 0.5f), new Vector3(outer, height, 1f));
        yield return (new Vector3(0f, height / 2f, -halfWidth - 0.5f), new Vector3(outer, height, 1f));
    }

    // A grid of columns x columns per layer, slightly jittered every other layer so the pile does not stand as columns.
    private Vector3 SpawnPoint(int i)
    {
        var perLayer = Columns * Columns;
        var layer = i / perLayer;
        var x = (i % Columns) - ((Columns - 1) / 2f);
        var z = (i / Columns % Columns) - ((Columns - 1) / 2f);
        return new Vector3((x * Spacing) + (0.05f * (layer % 2)), 0.6f + (layer * Spacing), (z * Spacing) + (0.05f * ((i / Columns) % 3)));
    }

    private sealed class CollisionCounter : Component
    {
        public int Touches;

        protected override void OnCollisionEnter(Collision collision) => Touches++;

        protected override void OnCollisionStay(Collision collision) => Touches++;
    }
}
