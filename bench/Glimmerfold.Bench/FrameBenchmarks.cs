using BenchmarkDotNet.Attributes;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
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
        runtime = new Runtime(new RuntimeOptions { Headless = true, RandomSeed = 1 });
        var scene = runtime.Scenes.CreateScene("Bench", Engine.Scenes.LoadSceneMode.Single);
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

        _ = scene;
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
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            b.Frame();
        }

        var after = GC.GetAllocatedBytesForCurrentThread();
        b.Cleanup();
        return after - before;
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
