/*
 * Checks where a line written through the static Log ends up: with the runtime current on the
 * calling thread, else with the log scope open there, else in an InvalidOperationException. The
 * tests write from several threads and tasks, then read the lines back from a host's Log or from a
 * LogCapture. Making a HeadlessHost also makes its runtime current on that thread, so the order in
 * which hosts are made, entered and disposed decides the outcome.
 */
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
        // Disposing a host throws for errors it was not told to expect, so the text is declared
        // before any frame runs. The shared start "failed in" is enough to cover "failed in A" and
        // "failed in B".
        a.Log.Expect("failed in");
        b.Log.Expect("failed in");
        a.Runtime.CreateObject("A").AddComponent(new ErrorEveryFrame());
        b.Runtime.CreateObject("B").AddComponent(new ErrorEveryFrame());

        // Both threads step the same frame at the same time, so their lines interleave if they can.
        using var frame = new Barrier(2);
        void Run(HeadlessHost host)
        {
            // Both threads must signal equally often: a thread left alone at a two-party barrier
            // would wait forever.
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
            // The count alone would miss two lines swapped between the hosts, so the object name
            // inside each message is compared too.
            Assert.All(errors, e => Assert.Equal("failed in " + own, e));
            Assert.Equal(Frames, host.Runtime.LogSinks.ErrorCount);
        }
    }

    [Fact]
    public void A_line_goes_to_the_runtime_current_on_its_thread_and_outside_any_runtime_to_the_open_scope_or_nowhere()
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

        // Another thread has no runtime: its lines go to the scope it opened, and without one they are refused.
        var scoped = new LogCapture();
        Exception? unscoped = null;
        var outside = new Thread(() =>
        {
            using (Log.To(scoped))
            {
                Log.Warning("on a thread with no runtime");
            }

            // Caught inside the thread, because an exception escaping a thread's delegate would
            // end the test process; Join then lets the test read it.
            unscoped = Record.Exception(() => Log.Warning("with nowhere to go"));
        });
        outside.Start();
        outside.Join();

        Assert.Equal(["entered a"], a.Log.Lines.Select(l => l.Message));
        Assert.Equal(["made b last", "back in b"], b.Log.Lines.Select(l => l.Message));
        Assert.Equal(0, b.Runtime.LogSinks.ErrorCount);
        Assert.Equal(["on a thread with no runtime"], scoped.Lines.Select(l => l.Message));
        Assert.Contains("no runtime is current and no log scope is open", Assert.IsType<InvalidOperationException>(unscoped).Message);
    }

    [Fact]
    public async Task A_log_scope_reaches_the_tasks_started_inside_it_and_ends_with_it()
    {
        var scoped = new LogCapture();
        using (Log.To(scoped))
        {
            // The task may run on a pool thread, so the scope has to follow the async flow and not
            // just the thread that opened it.
            await Task.Run(() => Log.Info("from a task"));
        }

        Assert.Equal(["from a task"], scoped.Lines.Select(l => l.Message));
        var after = await Task.Run(() => Record.Exception(() => Log.Info("after the scope")));
        Assert.IsType<InvalidOperationException>(after);
    }

    [Fact]
    public void A_runtime_disposed_on_another_thread_is_no_longer_current_where_it_was_made()
    {
        var host = new HeadlessHost();
        Assert.Same(host.Runtime, Runtime.Current);

        // The runtime is current on the test's thread, not on this one, so clearing only the
        // disposing thread's current runtime would not be enough.
        var other = new Thread(host.Dispose);
        other.Start();
        other.Join();

        // Nothing may reach the state of a runtime that is gone: its lines have nowhere to go either.
        Assert.Null(Runtime.Current);
        Assert.IsType<InvalidOperationException>(Record.Exception(() => Log.Info("after the runtime went")));
    }

    private sealed class ErrorEveryFrame : Component
    {
        protected override void Update() => Log.Error("failed in {0}", GameObject.Name);
    }
}
