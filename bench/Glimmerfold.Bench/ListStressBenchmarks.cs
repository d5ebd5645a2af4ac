using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.UI;
using Glimmerfold.Samples;

namespace Glimmerfold.Bench;

/// <summary>
/// One frame of the samples' ListStress scene headless: a 2,000-row scroll view sweeping from top to bottom, so
/// the content moves every frame and a dozen rows are in view. The baseline runs the UI pass this one replaced
/// (every object of every tree compared and placed on every pass, twice after a layout); the ratio column is the
/// new per-frame cost over the old. One op is one frame; it must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ListStressBenchmarks
{
    private const int WarmUpFrames = 120;

    private const int JitWarmUpFrames = 600;

    private HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(WholeTreePass))]
    public void SetupWholeTree() => Setup(wholeTree: true);

    [GlobalSetup(Target = nameof(ChangeListedPass))]
    public void SetupChangeListed() => Setup(wholeTree: false);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void WholeTreePass() => host.StepFrame();

    [Benchmark]
    public void ChangeListedPass() => host.StepFrame();

    /// <summary>
    /// A few seconds of each side by side, outside the harness, for a check before a commit; the BenchmarkDotNet
    /// run is the careful one.
    /// </summary>
    public static int RunRatio(TextWriter output, int frames = 1200)
    {
        var old = Measure(wholeTree: true, frames);
        var now = Measure(wholeTree: false, frames);
        output.WriteLine(FormattableString.Invariant(
            $"ListStress headless: whole-tree pass {old.Ms:0.000} ms per frame, change-listed pass {now.Ms:0.000} ms per frame, ratio {now.Ms / old.Ms:0.000}; {now.Bytes} bytes over {frames} frames"));
        return now.Bytes == 0 ? 0 : 1;
    }

    private static (double Ms, long Bytes) Measure(bool wholeTree, int frames)
    {
        var b = new ListStressBenchmarks();
        b.Setup(wholeTree);

        // The walk's loops run as tier-0 code for the first few hundred frames; time them once recompiled.
        b.host.StepFrames(JitWarmUpFrames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            b.host.StepFrame();
        }

        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        b.Cleanup();
        return (ms, bytes);
    }

    private void Setup(bool wholeTree)
    {
        ContentTypes.Register(typeof(ScrollSweep).Assembly);
        var root = ContentLoadBenchmarks.FindContentRoot();
        var samples = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(root))!, "content-samples");
        host = new HeadlessHost(new RuntimeOptions { Headless = true, RandomSeed = 1, ContentRoot = root, ExtraContentRoots = [samples] });
        if (wholeTree)
        {
            WholeTreeUiPass.InstallOn(UiEventSystem.For(host.Runtime));
        }

        host.Runtime.Scenes.LoadScene("ListStress");

        // Warm up: the rows are made and laid out, lists and caches reach their size.
        host.StepFrames(WarmUpFrames);
        if (host.Runtime.FindObject("ListStress:Canvas/Scroll/Content") is not { Transform.ChildCount: 2000 })
        {
            throw new InvalidOperationException("ListStress did not fill its 2,000 rows");
        }
    }
}
