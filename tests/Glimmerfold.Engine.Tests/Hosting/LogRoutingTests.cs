using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Tests.Hosting;

public sealed class LogRoutingTests
{
    private const int Frames = 200;

    [Fact]
    public void Hosts_stepped_in_parallel_threads_each_capture_only_their_own_lines()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.Log.Expect("failed in");
        b.Log.Expect("failed in");
        a.Runtime.CreateObject("A").AddComponent(new ErrorEveryFrame());
        b.Runtime.CreateObject("B").AddComponent(new ErrorEveryFrame());

        // Both threads step the same frame at the same time, so their lines interleave if they can.
        using var frame = new Barrier(2);
        void Run(HeadlessHost host)
        {
            for (var i = 0; i < Frames; i++)
            {
                frame.SignalAndWait();
                host.StepFrame();
            }
        }

        var ta = new Thread(() => Run(a));
        var tb = new Thread(() => Run(b));
        ta.Start();
        tb.Start();
        ta.Join();
        tb.Join();

        foreach (var (host, own) in new[] { (a, "A"), (b, "B") })
        {
            var errors = host.Log.Errors;
            Assert.Equal(Frames, errors.Count);
            Assert.All(errors, e => Assert.Equal("failed in " + own, e));
            Assert.Equal(Frames, host.Runtime.LogSinks.ErrorCount);
        }
    }

    [Fact]
    public void A_line_goes_to_the_runtime_current_on_its_thread_and_outside_any_runtime_to_the_process()
    {
        var process = new LogCapture();
        Log.AddSink(process);
        try
        {
            using var a = new HeadlessHost();
            using var b = new HeadlessHost();
            a.Log.Expect("entered a");

            // b was made last, so it is current on this thread until a is entered.
            Log.Warning("made b last");
            using (a.Runtime.Enter())
            {
                Log.Error("entered a");
                Assert.Equal(1, Log.ErrorCount);
            }

            Log.Warning("back in b");
            var outside = new Thread(() => Log.Warning("on a thread with no runtime"));
            outside.Start();
            outside.Join();

            Assert.Equal(["entered a"], a.Log.Lines.Select(l => l.Message));
            Assert.Equal(["made b last", "back in b"], b.Log.Lines.Select(l => l.Message));
            Assert.Equal(0, b.Runtime.LogSinks.ErrorCount);
            Assert.Contains("on a thread with no runtime", process.Lines.Select(l => l.Message));
            Assert.DoesNotContain(process.Lines, l => l.Message is "entered a" or "made b last" or "back in b");
        }
        finally
        {
            Log.RemoveSink(process);
        }
    }

    private sealed class ErrorEveryFrame : Component
    {
        protected override void Update() => Log.Error("failed in {0}", GameObject.Name);
    }
}
