using BenchmarkDotNet.Attributes;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Bench;

/// <summary>
/// One steady-state frame of a scene with 1,000 active components doing trivial updates and 200 sequences
/// waiting on time. The allocation column must read 0 B per frame (one op is one frame).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The standard systems (physics, UI events, tweens, audio, particles) take part, as in the game.
        runtime = EngineBootstrap.CreateRuntime(new RuntimeOptions { Headless = true, RandomSeed = 1, ContentRoot = Path.Combine(Path.GetTempPath(), "glimmerfold-bench-no-content") });
        runtime.Scenes.CreateScene("Bench", Engine.Scenes.LoadSceneMode.Single);

        // The physics world is made by the first body; the game has one, so the frame here does too.
        _ = runtime.Physics;
        for (var i = 0; i < 1000; i++)
        {
            var go = runtime.CreateObject("Counter " + i);
            go.AddComponent<Counter>();
        }

        for (var i = 0; i < 200; i++)
        {
            var go = runtime.CreateObject("Waiter " + i);
            var w = go.AddComponent<Waiter>();
            w.StartSequence(w.WaitLoop(0.25f + (i % 7 * 0.1f)));
        }

        // warm up: Start hooks, list growth, first sequence steps
        for (var i = 0; i < 120; i++)
        {
            runtime.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    public void Frame() => runtime.Step(1f / 60f);

    /// <summary>Runs outside BenchmarkDotNet: steps frames and reports the bytes they allocated.</summary>
    public static long MeasureSteadyStateAllocation(int frames)
    {
        var b = new FrameBenchmarks();
        b.Setup();
        Console.WriteLine($"{b.runtime.LiveUpdaterCount} updating components, {b.runtime.Sequences.RunningCount} running sequences");
        var bytes = SteadyAllocation.Count(b.Frame, frames);
        b.Cleanup();
        return bytes;
    }

    public sealed class Counter : Component
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    public sealed class Waiter : Component
    {
        public int Wakes;

        public IEnumerator<Wait> WaitLoop(float seconds)
        {
            while (true)
            {
                yield return Wait.Seconds(seconds);
                Wakes++;
            }
        }
    }
}
