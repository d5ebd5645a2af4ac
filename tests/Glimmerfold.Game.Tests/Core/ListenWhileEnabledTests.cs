/*
 * Checks that ListenWhileEnabled ties an event subscription to the enabled state of a component.
 * EventOwner is a manager with a static event, Listener subscribes to it in Awake and counts the
 * raises that reach it, and LateListener subscribes in Start. The tests switch, destroy or nest
 * these and then compare the event's subscription count with what the listener heard. The event is
 * static, so the exact counts hold only when it starts a test without subscriptions.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>
/// xunit runs the tests of one collection one after another, so no two of these tests count on the
/// static event at the same time.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class ListenWhileEnabledTests
{
    /// <summary>
    /// Steps done to a listening component and its event's owner, then how many subscriptions the event holds and
    /// how many times one raise reaches the component.
    /// </summary>
    public static TheoryData<string, string[], int, int> Cases => new()
    {
        { "enabled after Awake, it is subscribed", [], 1, 1 },
        { "disabled, it is removed", ["disable"], 0, 0 },
        { "its object deactivated, it is removed", ["deactivate"], 0, 0 },
        { "enabled again, it is subscribed again", ["disable", "enable"], 1, 1 },
        { "enabled and disabled many times, it holds one subscription", ["disable", "enable", "disable", "enable", "disable", "enable"], 1, 1 },
        { "disabled while the owner shuts down, the removal is skipped", ["owner quits", "disable"], 1, 1 },
        { "enabled again once the owner is back, it is not subscribed twice", ["owner quits", "disable", "owner back", "enable"], 1, 1 },
        { "disabled once the owner is back, it is removed", ["owner quits", "disable", "owner back", "enable", "disable"], 0, 0 },
        { "destroyed while enabled, it is removed", ["destroy"], 0, 0 },
        { "its object destroyed while enabled, it is removed", ["destroy object"], 0, 0 },
        { "destroyed while disabled, nothing is left", ["disable", "destroy"], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_component_listens_exactly_while_it_is_enabled(string because, string[] steps, int subscriptions, int heard)
    {
        using var host = new HeadlessHost();
        var owner = host.Runtime.CreateObject("Managers").AddComponent<EventOwner>();
        var obj = host.Runtime.CreateObject("Listener");
        var listener = obj.AddComponent<Listener>();
        host.StepFrames(1);

        // For example "owner quits", "disable" skips the removal, so the disabled listener is
        // still subscribed and the raise below reaches it: 1 and 1. With "owner back" and "enable"
        // added, the count must still be 1 and not 2.
        foreach (var step in steps)
        {
            switch (step)
            {
                case "disable": listener.Enabled = false; break;
                case "enable": listener.Enabled = true; break;
                case "deactivate": obj.SetActive(false); break;
                case "owner quits": host.Runtime.Quit(); break;
                case "owner back": owner.Enabled = false; owner.Enabled = true; break;
                case "destroy": host.Runtime.DestroyComponent(listener); break;
                case "destroy object": host.Runtime.Destroy(obj); break;
                default: throw new ArgumentException("unknown step " + step);
            }

            host.StepFrames(1);
        }

        // The count alone would not show whose subscription it is, so one raise follows. Nothing
        // is raised during the steps, so Heard holds the result of that raise only, and it can be
        // read even after the listener is destroyed.
        Assert.True(subscriptions == EventOwner.Changed.Count, because + $": {EventOwner.Changed.Count} subscriptions");
        EventOwner.Raise(7);
        Assert.True(heard == listener.Heard, because + $": heard {listener.Heard} times");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_listener_is_subscribed_before_OnEnable_runs_and_removed_after_OnDisable()
    {
        using var host = new HeadlessHost();
        host.Runtime.CreateObject("Managers").AddComponent<EventOwner>();
        var obj = host.Runtime.CreateObject("Listener");
        // The object is inactive while the listener is added, so OnEnable waits for
        // SetActive(true). On an active object it would run before CountsSeen is set and record
        // nothing.
        obj.SetActive(false);
        var listener = obj.AddComponent<Listener>();
        listener.CountsSeen = [];
        obj.SetActive(true);
        listener.Enabled = false;

        // OnEnable already finds it subscribed; OnDisable still does, and right after it is gone.
        Assert.Equal([1, 1], listener.CountsSeen);
        Assert.Equal(0, EventOwner.Changed.Count);
    }

    [Fact]
    public void Listening_declared_on_an_enabled_component_subscribes_at_once()
    {
        using var host = new HeadlessHost();
        host.Runtime.CreateObject("Managers").AddComponent<EventOwner>();
        var late = host.Runtime.CreateObject("Late").AddComponent<LateListener>();
        // Start, where LateListener subscribes, needs this frame. The component is already enabled
        // by then, so no later OnEnable would do the subscribing for it.
        host.StepFrames(1);

        Assert.Equal(1, EventOwner.Changed.Count);
        late.Enabled = false;
        Assert.Equal(0, EventOwner.Changed.Count);
    }

    [Fact]
    public void Enabling_disabling_and_raising_in_steady_state_allocate_nothing()
    {
        using var host = new HeadlessHost();
        host.Runtime.CreateObject("Managers").AddComponent<EventOwner>();
        var listeners = new List<Listener>();
        for (var i = 0; i < 8; i++)
        {
            listeners.Add(host.Runtime.CreateObject("Listener" + i).AddComponent<Listener>());
        }

        host.StepFrames(1);
        // One cycle runs before the measuring, so that work done only the first time, such as a
        // list growing, is not counted.
        Cycle(listeners);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 100; round++)
        {
            Cycle(listeners);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // In each cycle the raise with all listeners off adds nothing and the 8 raises after it
        // add 8. With the warm-up that is 101 cycles, so 808 for each of the two listeners, which
        // also shows that the measured cycles did real work.
        Assert.Equal(101 * 8 * 2, listeners[0].Heard + listeners[7].Heard);

        // A static local function captures nothing and a foreach over a List uses a struct
        // enumerator, so the loop itself adds no allocation to the measurement.
        static void Cycle(List<Listener> listeners)
        {
            foreach (var l in listeners)
            {
                l.Enabled = false;
            }

            EventOwner.Raise(1);
            foreach (var l in listeners)
            {
                l.Enabled = true;
            }

            for (var i = 0; i < 8; i++)
            {
                EventOwner.Raise(1);
            }
        }
    }

    [Fact]
    public void A_listener_that_removes_another_during_a_raise_leaves_that_raise_whole()
    {
        using var host = new HeadlessHost();
        host.Runtime.CreateObject("Managers").AddComponent<EventOwner>();
        var first = host.Runtime.CreateObject("First").AddComponent<Listener>();
        var second = host.Runtime.CreateObject("Second").AddComponent<Listener>();
        first.OnHeard = () =>
        {
            // Cleared before the nested raise, which reaches this listener again and would
            // otherwise run the callback without end.
            first.OnHeard = null;
            second.Enabled = false;
            EventOwner.Raise(2); // a nested raise sees the list as it now is
        };

        // The outer raise reaches first (1), whose callback disables second and raises again; that
        // nested raise reaches first only (2). The outer raise then goes on to second (1).
        EventOwner.Raise(1);

        Assert.Equal(2, first.Heard);
        Assert.Equal(1, second.Heard); // the outer raise still reached it; the nested one did not
        Assert.Equal(1, EventOwner.Changed.Count);
    }

    public sealed class EventOwner : BaseManager<EventOwner>
    {
        /// <summary>
        /// The event belongs to the class, so listeners subscribe through Changed without a
        /// reference to the manager, while invoking it goes through Raise.
        /// </summary>
        private static readonly RuntimeEvent<int> ChangedListeners = ManagerEvent<int>();

        public static RuntimeListeners<Action<int>> Changed => ChangedListeners;

        public static void Raise(int value) => ChangedListeners.Invoke(value);
    }

    public sealed class Listener : Component
    {
        public int Heard;
        public Action? OnHeard;
        /// <summary>
        /// While this is null, OnEnable and OnDisable record nothing; only the test of their order
        /// sets it.
        /// </summary>
        public List<int>? CountsSeen;

        protected override void Awake() => EventOwner.Changed.ListenWhileEnabled(this, OnChanged);

        protected override void OnEnable() => CountsSeen?.Add(EventOwner.Changed.Count);

        protected override void OnDisable() => CountsSeen?.Add(EventOwner.Changed.Count);

        private void OnChanged(int value)
        {
            Heard++;
            OnHeard?.Invoke();
        }
    }

    public sealed class LateListener : Component
    {
        protected override void Start() => EventOwner.Changed.ListenWhileEnabled(this, static _ => { });
    }
}
