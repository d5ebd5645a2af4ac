/*
 * Steps a HeadlessHost frame by frame to pin down when destruction takes effect and which hooks it
 * triggers. Recorder components write entries such as "C.Awake" into the shared journal, so the
 * order of its lines is the order of the hooks. Destroy merely marks its target; the removal shows
 * once StepFrames has finished the frame.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Tests.Core;

public sealed class DestroyTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// P carries no recorder itself, so the C entries show that destroying a parent runs the
    /// child's hooks too. RecordFrameHooks is off to keep per-frame entries out of the journal.
    /// </summary>
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_takes_the_children()
    {
        var parent = host.Runtime.CreateObject("P");
        var child = host.Runtime.CreateObject("C", parent.Transform);
        var kept = child.AddComponent(new Recorder(journal) { RecordFrameHooks = false });
        var sawAliveInFrame = false;
        var killer = (Recorder)host.Runtime.CreateObject("K").AddComponent(new Recorder(journal) { RecordFrameHooks = false });
        killer.OnUpdate = _ =>
        {
            if (parent.IsAlive())
            {
                host.Runtime.Destroy(parent);
                // Evaluated right after the Destroy call, within the same update: parent and child
                // must still be alive and reachable by path.
                sawAliveInFrame = parent.IsAlive() && !child.IsDestroyed && host.Runtime.FindObject("P/C") is not null;
            }
        };

        host.StepFrames(1);
        Assert.True(sawAliveInFrame);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(kept.IsAlive());
        Assert.Null(host.Runtime.FindObject("P"));
        Assert.Equal(["C.Awake", "C.OnEnable", "K.Awake", "K.OnEnable", "C.Start", "K.Start", "C.OnDisable", "C.OnDestroy"], journal);
    }

    /// <summary>
    /// The cases cover a shorter delay after a longer one, a longer one after a shorter one, which
    /// must not postpone the end, and zero, which falls due at once.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.25f, 0.25f)]
    [InlineData(0.25f, 1.0f, 0.25f)]
    [InlineData(0.5f, 0f, 0f)]
    public void Of_several_delays_the_earliest_wins(float first, float second, float expectedSeconds)
    {
        host.StepFrames(1);
        var obj = host.Runtime.CreateObject("Doomed");
        var start = host.Runtime.Time.Time;
        host.Runtime.Destroy(obj, first);
        host.Runtime.Destroy(obj, second);

        Assert.True(host.StepUntil(() => obj.IsDestroyed, 3f));
        var elapsed = host.Runtime.Time.Time - start;
        // The upper bound allows about two frames of slack because destruction waits for a frame
        // to end; the small margin below absorbs float rounding.
        Assert.InRange(elapsed, expectedSeconds - 1e-4f, expectedSeconds + (2.01f * host.FrameDelta));
    }

    [Fact]
    public void On_destroy_runs_only_for_components_that_woke()
    {
        var sleeper = host.Runtime.CreateObject("Sleeper");
        // Must come before AddComponent: on an active object, adding the component would run Awake
        // and give OnDestroy something to answer.
        sleeper.SetActive(false);
        var never = sleeper.AddComponent(new Recorder(journal));
        host.Runtime.Destroy(sleeper);
        host.StepFrames(1);
        Assert.True(never.IsDestroyed);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_alive()
    {
        var obj = host.Runtime.CreateObject("Host");
        var c = (Recorder)obj.AddComponent(new Recorder(journal) { RecordFrameHooks = false });
        // Passing the component instead of its object limits the destruction to that component.
        // Start still runs, as the mark takes effect at the end of the frame.
        c.Destroy(c);
        Assert.NotNull(obj.GetComponent<Recorder>());
        host.StepFrames(1);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.False(c.IsAlive());
        Assert.True(obj.IsAlive());
        Assert.Equal(["Host.Awake", "Host.OnEnable", "Host.Start", "Host.OnDisable", "Host.OnDestroy"], journal);
    }
}
