/*
 * Loads scenes whose JSON binds events to methods on other objects, then raises those events from
 * code. The first test checks order, argument conversion and what happens when a listener throws.
 * The second checks that raising an event causes no heap allocation after a first warm-up call.
 * Both write their scene through ContentFixture before creating the host that loads it.
 */
namespace Glimmerfold.Engine.Tests.Content;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class BoundEventLoadTests : IDisposable
{
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Listeners_run_in_order_with_constant_and_dynamic_arguments()
    {
        // Button names Target and Hidden before either is defined, so listeners cannot be bound
        // while the first object is being read. The arguments cover text, numbers, an array and an
        // object name, each converted to what the method takes.
        content.Write("scenes/Ev.json", """
        { "objects": [
            { "name": "Button", "components": [ { "type": "ListenerHost",
                "onClick": [
                  { "target": "Target", "component": "CallRecorder", "method": "Ping" },
                  { "target": "Target", "component": "CallRecorder", "method": "Say", "arg": "hi" },
                  { "target": "Target", "component": "CallRecorder", "method": "Explode" },
                  { "target": "Target", "component": "CallRecorder", "method": "Count", "arg": 3 },
                  { "target": "Target", "component": "CallRecorder", "method": "Feel", "arg": "Angry" },
                  { "target": "Target", "component": "CallRecorder", "method": "Point", "arg": [1, 2, 3] },
                  { "target": "Target", "component": "CallRecorder", "method": "Link", "arg": "Button" },
                  { "target": "Hidden", "component": "GameObject", "method": "SetActive", "arg": false }
                ],
                "onValue": [
                  { "target": "Target", "component": "CallRecorder", "method": "Amount", "dynamic": true },
                  { "target": "Target", "component": "CallRecorder", "method": "Amount", "arg": 2.5 }
                ] } ] },
            { "name": "Target", "components": [ { "type": "CallRecorder" } ] },
            { "name": "Hidden" }
        ] }
        """);
        using var host = content.Host();
        var scene = host.Runtime.Scenes.LoadScene("Ev").Scene!;
        Assert.Empty(host.Log.Errors);
        var events = scene.FindByPath("Button")!.GetComponent<ListenerHost>()!;
        var receiver = scene.FindByPath("Target")!.GetComponent<CallRecorder>()!;

        // The error is announced before it is raised; it is still recorded in Errors, which is
        // read below.
        host.Log.Expect("boom");
        events.onClick.Invoke();
        events.onValue.Invoke(0.75f);

        // Explode is missing from the list, but the calls after it are there: one failing listener
        // must not stop the rest. The dynamic listener gets the raised 0.75, while the other keeps
        // its fixed 2.5.
        Assert.Equal(["Ping", "Say hi", "Count 3", "Feel Angry", "Point 1,2,3", "Link Button", "Amount 0.75", "Amount 2.5"], receiver.calls);
        Assert.False(scene.FindByPath("Hidden")!.ActiveSelf);
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("boom", error, StringComparison.Ordinal);
        // The error points to the exact binding in the scene file; the index starts at zero, so 2
        // is the third listener.
        Assert.Contains("content/scenes/Ev.json: Button/ListenerHost.onClick[2]", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Raising_a_bound_event_allocates_nothing_once_warm()
    {
        content.Write("scenes/Axis.json", """
        { "objects": [
            { "name": "Input", "components": [ { "type": "ListenerHost",
                "onValue": [ { "target": "Sink", "component": "AxisSink", "method": "Move", "dynamic": true },
                             { "target": "Sink", "component": "AxisSink", "method": "Move", "arg": 1.0 } ],
                "onClick": [ { "target": "Sink", "component": "AxisSink", "method": "Tick" } ] } ] },
            { "name": "Sink", "components": [ { "type": "AxisSink" } ] }
        ] }
        """);
        using var host = content.Host();
        var scene = host.Runtime.Scenes.LoadScene("Axis").Scene!;
        var events = scene.FindByPath("Input")!.GetComponent<ListenerHost>()!;
        var sink = scene.FindByPath("Sink")!.GetComponent<AxisSink>()!;
        var codeCalls = 0;
        // A listener added in code runs beside the bound ones, so its path is measured too. Its
        // closure is allocated here, before counting starts.
        events.onValue.AddListener(_ => codeCalls++);
        // This first round takes one-time costs, such as compiling the methods, out of the
        // measured loop.
        events.onValue.Invoke(0.5f);
        events.onClick.Invoke();

        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            events.onValue.Invoke(0.5f);
            events.onClick.Invoke();
        }

        // Taken before the assertions, because they may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(host.Log.Errors);
        // Each raise adds 0.5 from the dynamic listener and 1.0 from the fixed one. With the
        // warm-up there are 1001 raises, giving 1501.5, which floating point holds exactly.
        Assert.Equal((1001 * 1.5f, 1001, 1001), (sink.total, sink.ticks, codeCalls));
        Assert.Equal(0, allocated);
    }
}

