/*
 * Makes user code throw at each point where the engine calls it and checks that the error is
 * logged while everything else carries on. A healthy recorder named Good runs alongside, and its
 * update count proves that no frame was cut short. The first test covers component hooks, the
 * second covers event listeners, sequence steps and wait conditions.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Engine.Tests.Core;

public sealed class GuardTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    public GuardTests()
    {
        // With a fixed step as long as a frame, FixedUpdate keeps pace with Update, so its case
        // gets to throw within the few frames stepped.
        host.Runtime.Time.FixedDeltaTime = host.FrameDelta;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_throwing_hook_is_logged_with_its_object_and_the_frame_goes_on(string hook)
    {
        host.Log.Expect("planned failure");
        var bad = host.Runtime.CreateObject("Bad");
        bad.AddComponent(new Recorder(journal, hook));
        var good = (Recorder)host.Runtime.CreateObject("Good").AddComponent(new Recorder(journal));

        host.StepFrames(3);
        host.Runtime.Destroy(bad);
        host.Runtime.Destroy(good.GameObject);
        host.StepFrames(1);

        // Three frames plus the one in which Destroy was called, since a marked object is still
        // updated until that frame ends.
        Assert.Equal(4, good.Updates);
        Assert.Contains("Good.OnDestroy", journal);
        // A hook such as Update fails again on each frame with the same text, so the repeats are
        // collapsed before a single error is required.
        var error = Assert.Single(host.Log.Errors.Where(e => e.Contains("planned failure", StringComparison.Ordinal)).Distinct());
        Assert.Contains("Recorder." + hook, error, StringComparison.Ordinal);
        Assert.Contains("Bad", error, StringComparison.Ordinal);

        // Hooks after the failing one still ran.
        Assert.Contains("Bad.OnDestroy", journal);
    }

    [Fact]
    public void Failing_event_listeners_sequence_steps_and_wait_conditions_are_logged_and_the_rest_runs()
    {
        host.Log.Expect("InvalidOperationException: listener").Expect("InvalidOperationException: step").Expect("InvalidOperationException: condition");
        var good = (Recorder)host.Runtime.CreateObject("Good").AddComponent(new Recorder(journal) { RecordFrameHooks = false });
        var ev = new BoundEvent();
        var reached = 0;
        ev.AddListener(() => throw new InvalidOperationException("listener"));
        ev.AddListener(() => reached++);
        // The throwing listener was added first, so reached can become 1 only if Invoke goes on
        // past it.
        ev.Invoke();
        Assert.Equal(1, reached);

        var afterThrowingWait = false;
        good.StartSequence(ThrowsInStep());
        good.StartSequence(ThrowsInCondition());
        host.StepFrames(3);

        Assert.Equal(3, good.Updates);
        Assert.False(afterThrowingWait);
        // Both sequences must be gone after their exception. One left waiting would call its
        // condition again each frame and push the error count below past three.
        Assert.Equal(0, host.Runtime.Sequences.RunningCount);
        Assert.Equal(3, host.Log.Errors.Count);
        Assert.Contains(host.Log.Errors, e => e.Contains("listener", StringComparison.Ordinal));
        Assert.Contains(host.Log.Errors, e => e.Contains("step", StringComparison.Ordinal));
        Assert.Contains(host.Log.Errors, e => e.Contains("condition", StringComparison.Ordinal));

        IEnumerator<Wait> ThrowsInStep()
        {
            yield return Wait.Frame;
            // Thrown when the sequence is resumed after its first wait, so the failure arises
            // inside the engine's frame and not in the StartSequence call.
            throw new InvalidOperationException("step");
        }

        IEnumerator<Wait> ThrowsInCondition()
        {
            // Here the exception comes from the condition delegate and not from the sequence's own
            // body. A failed condition ends the sequence instead of counting as met, so the
            // assignment after it is not reached.
            yield return Wait.Until(() => throw new InvalidOperationException("condition"));
            afterThrowingWait = true;
        }
    }
}
