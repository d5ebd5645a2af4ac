/*
 * Pins down when sequences run, wait and end on a headless host. A sequence is an iterator of
 * waits owned by a component: starting it runs the body to its first yield at once, and later
 * frames resume it when the wait is over. The tests count frames or write to the shared journal,
 * so an off-by-one frame shows as a wrong number or a missing entry. Further tests cover the ways
 * a sequence ends early, such as stopping, deactivation and destruction, and check that steady
 * waiting allocates nothing.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Engine.Tests.Sequences;

[Collection(AllocationCollection.Name)]
public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];
    private readonly Owner owner;

    public SequenceTests()
    {
        owner = host.Runtime.CreateObject("Owner").AddComponent<Owner>();
        // One frame passes before the test body, so the owner is no longer new when the first
        // sequence starts on it.
        host.StepFrames(1);
    }

    private int Frame => host.Runtime.Time.FrameCount;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each value could be taken as already over. If such a wait did not give up the frame, the
    /// endless loop below would spin forever inside one step.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(1e-9f)]
    [InlineData(float.NaN)] // 0 / 0 from data must not freeze the sequence
    public void It_runs_to_its_first_wait_at_once_and_a_wait_of_zero_or_less_still_takes_one_frame(float seconds)
    {
        var resumedAt = new List<int>();
        owner.StartSequence(Loop());
        // No frame has been stepped yet: the single entry was added by StartSequence itself.
        Assert.Equal([Frame], resumedAt);

        host.StepFrames(3);
        // A start in frame N and three steps give N, N + 1, N + 2 and N + 3, one resume per frame.
        Assert.Equal(Enumerable.Range(resumedAt[0], 4), resumedAt);

        IEnumerator<Wait> Loop()
        {
            while (true)
            {
                resumedAt.Add(Frame);
                yield return Wait.Seconds(seconds);
            }
        }
    }

    /// <summary>
    /// The last case steps 36,000 / 60 = 600 seconds of frames first, enough for rounding errors in
    /// a running sum to show.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(36_000)]
    public void A_wait_of_whole_seconds_at_60_frames_a_second_takes_exactly_that_many_frames_however_long_the_game_ran(int framesBefore)
    {
        host.StepFrames(framesBefore);
        var waited = new List<int>();
        owner.StartSequence(Waits());
        // The waits need 30 + 60 + 90 = 180 frames, so 200 steps finish them all with 20 to spare.
        host.StepFrames(200);

        // Summed frame lengths drift; the clock must not make a second last 61 frames after a while.
        Assert.Equal([30, 60, 90], waited);

        IEnumerator<Wait> Waits()
        {
            foreach (var seconds in new[] { 0.5f, 1f, 1.5f })
            {
                var start = Frame;
                yield return Wait.Seconds(seconds);
                waited.Add(Frame - start);
            }
        }
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_and_real_waits_do_not()
    {
        var scaled = false;
        var real = false;
        host.Runtime.Time.TimeScale = 0f;
        owner.StartSequence(After(Wait.Seconds(0.1f), () => scaled = true));
        owner.StartSequence(After(Wait.RealSeconds(0.1f), () => real = true));

        // Five frames are 5/60 = 0.083 s, still short of 0.1 s. The sixth would land on 0.1 s
        // itself, where rounding decides, so nothing is asserted there.
        host.StepFrames(5);
        Assert.False(real);
        host.StepFrames(2); // 7 frames of 1/60 s pass 0.1 s
        Assert.True(real);
        host.StepFrames(60);
        Assert.False(scaled);

        // The scaled wait is still pending, with none of its 0.1 s used up; seven frames at normal
        // speed now carry it past the end.
        host.Runtime.Time.TimeScale = 1f;
        host.StepFrames(7);
        Assert.True(scaled);
    }

    [Fact]
    public void Until_is_checked_once_per_frame_starting_with_the_next_one()
    {
        var checks = 0;
        var open = false;
        var done = false;
        owner.StartSequence(After(Wait.Until(() =>
        {
            checks++;
            return open;
        }), () => done = true));

        // The body has run to its yield, but the condition is not tried until a frame comes round.
        Assert.Equal(0, checks);
        host.StepFrames(4);
        Assert.Equal(4, checks);
        open = true;
        host.StepFrames(1);
        Assert.True(done);
        // Four checks returned false and the fifth returned true; once it holds, the condition is
        // not asked again.
        Assert.Equal(5, checks);
    }

    [Fact]
    public void A_sequence_can_start_and_wait_for_another()
    {
        owner.StartSequence(Outer());
        Assert.Equal(["outer start", "inner start"], journal);
        // Inner passes two frame waits and so ends in the second frame. Outer is resumed one frame
        // later, which is why its last entry needs a third step.
        host.StepFrames(2);
        Assert.Equal(["outer start", "inner start", "inner end"], journal);
        host.StepFrames(1);
        Assert.Equal(["outer start", "inner start", "inner end", "outer end"], journal);
        Assert.Equal(0, host.Runtime.Sequences.RunningCount);

        IEnumerator<Wait> Outer()
        {
            journal.Add("outer start");
            // Starting Inner from inside a step also runs it to its first wait before returning,
            // so its entry precedes the wait below.
            var inner = owner.StartSequence(Inner());
            yield return Wait.For(inner);
            journal.Add("outer end");
        }

        IEnumerator<Wait> Inner()
        {
            journal.Add("inner start");
            yield return Wait.Frame;
            yield return Wait.Frame;
            journal.Add("inner end");
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("deactivate parent")]
    public void Sequences_end_with_their_object_and_never_resume_after_reactivation(string how)
    {
        var parent = host.Runtime.CreateObject("Parent");
        var child = host.Runtime.CreateObject("Child", parent.Transform).AddComponent<Owner>();
        var steps = 0;
        var seq = child.StartSequence(Counting());
        host.StepFrames(2);
        // One step came from the start itself and one from each of the two frames.
        Assert.Equal(3, steps);

        switch (how)
        {
            case "deactivate":
                child.GameObject.SetActive(false);
                break;
            case "destroy":
                host.Runtime.Destroy(child.GameObject);
                break;
            default:
                parent.SetActive(false);
                break;
        }

        host.StepFrames(2);
        Assert.True(seq.IsDone);
        // Everything is switched on again only after the sequence has ended. If it were merely
        // paused, the three frames that follow would raise the count.
        parent.SetActive(true);
        child.GameObject.SetActive(true);
        host.StepFrames(3);
        Assert.Equal(how == "destroy" ? 4 : 3, steps); // a destroy takes effect at the end of its frame
        Assert.Equal(0, host.Runtime.Sequences.RunningCount);

        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                steps++;
                yield return Wait.Frame;
            }
        }
    }

    [Fact]
    public void A_sequence_that_deactivates_its_own_object_ends_and_cleans_up_after_its_step()
    {
        var victim = host.Runtime.CreateObject("Victim").AddComponent<Owner>();
        var seq = victim.StartSequence(DeactivatesItself());
        Assert.False(seq.IsDone);
        host.StepFrames(1);

        Assert.True(seq.IsDone);
        // The step runs on to its next yield although the object is already inactive. Only then is
        // the iterator disposed, which runs the finally block, so "resumed" never appears.
        Assert.Equal(["in try", "after deactivation", "finally"], journal);
        victim.GameObject.SetActive(true);
        host.StepFrames(3);
        Assert.Equal(["in try", "after deactivation", "finally"], journal);
        Assert.Empty(host.Log.Errors);

        IEnumerator<Wait> DeactivatesItself()
        {
            try
            {
                journal.Add("in try");
                yield return Wait.Frame;
                victim.GameObject.SetActive(false);

                // Still inside the step: what the finally block releases must still be there.
                journal.Add("after deactivation");
                yield return Wait.Frame;
                journal.Add("resumed");
            }
            finally
            {
                journal.Add("finally");
            }
        }
    }

    [Fact]
    public void A_sequence_can_stop_itself_and_a_component_can_stop_all_of_its_own()
    {
        // Declared ahead because the iterator refers to it. The body reads it only after its first
        // wait, by which time StartSequence has returned and the variable is set.
        Sequence? self = null;
        self = owner.StartSequence(StopsItself());
        host.StepFrames(3);
        Assert.True(self.IsDone);
        Assert.Equal(["before stop", "after stop", "finally"], journal);

        var a = owner.StartSequence(Forever());
        var b = owner.StartSequence(Forever());
        owner.StopAllSequences();
        // No frame step is needed: stopping from outside a step marks both as done and empties the
        // running count at once.
        Assert.True(a.IsDone && b.IsDone);
        Assert.Equal(0, host.Runtime.Sequences.RunningCount);

        IEnumerator<Wait> StopsItself()
        {
            try
            {
                journal.Add("before stop");
                yield return Wait.Frame;
                self!.Stop();
                journal.Add("after stop");
                yield return Wait.Frame;
                journal.Add("resumed");
            }
            finally
            {
                journal.Add("finally");
            }
        }
    }

    [Fact]
    public void Steady_state_waits_allocate_nothing()
    {
        for (var i = 0; i < 200; i++)
        {
            owner.StartSequence(TimeWaits(i));
        }

        // Warm-up, so that one-time allocations fall outside the measurement. The longest
        // interval, 0.07 s, takes about five frames, so each sequence goes through its three kinds
        // of wait several times.
        host.StepFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a hollow pass, since sequences that had ended would allocate nothing
        // either.
        Assert.Equal(200, host.Runtime.Sequences.RunningCount);
        Assert.Equal(0, allocated);

        static IEnumerator<Wait> TimeWaits(int i)
        {
            // The remainder runs from 0 to 6, giving intervals of 0.01 to 0.07 s, so that the
            // sequences do not all come due in the same frames.
            var interval = 0.01f * (1 + (i % 7));
            while (true)
            {
                yield return Wait.Seconds(interval);
                yield return Wait.RealSeconds(interval);
                yield return Wait.Frame;
            }
        }
    }

    [Theory]
    [InlineData("object", "OnDisable")]
    [InlineData("object", "OnDestroy")]
    [InlineData("component", "OnDisable")]
    [InlineData("component", "OnDestroy")]
    public void A_sequence_started_by_a_destroy_or_disable_hook_of_a_dying_object_ends_with_it(string destroyed, string hook)
    {
        var steps = 0;
        var dying = host.Runtime.CreateObject("Dying").AddComponent<Farewell>();
        dying.Hook = hook;
        dying.Routine = () => Counting();
        host.StepFrames(1);

        if (destroyed == "object")
        {
            host.Runtime.Destroy(dying.GameObject);
        }
        else
        {
            host.Runtime.DestroyComponent(dying);
        }

        host.StepFrames(1);
        Assert.Equal(1, steps); // it ran to its first wait inside the hook
        // A sequence that outlived its owner would add a step in each of these frames and reach 4.
        host.StepFrames(3);
        Assert.Equal(1, steps);
        Assert.Equal(0, host.Runtime.Sequences.RunningCount);

        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                steps++;
                yield return Wait.Frame;
            }
        }
    }

    [Fact]
    public void Starting_on_an_inactive_object_does_not_run_it()
    {
        var ran = false;
        var sleeper = host.Runtime.CreateObject("Sleeper");
        var c = sleeper.AddComponent<Owner>();
        sleeper.SetActive(false);
        var seq = c.StartSequence(After(Wait.Frame, () => ran = true));
        host.StepFrames(2);
        Assert.False(ran);
        // The caller still gets a sequence object, but one that is neither run nor kept for later.
        Assert.True(seq.IsDone);
        host.Log.Clear();
    }

    /// <summary>
    /// Shows when a wait ends: the action runs in the same step that resumes the sequence.
    /// </summary>
    private static IEnumerator<Wait> After(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Has no end of its own, so a test that sees it done knows that it was stopped.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true)
        {
            yield return Wait.Frame;
        }
    }

    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// Starts its routine from whichever hook the test names. Both fields must be set before that
    /// hook fires, because the routine is called without a null check, and each call makes a new
    /// iterator.
    /// </summary>
    private sealed class Farewell : Component
    {
        public string Hook = string.Empty;
        public Func<IEnumerator<Wait>>? Routine;

        protected override void OnDisable()
        {
            if (Hook == "OnDisable")
            {
                StartSequence(Routine!());
            }
        }

        protected override void OnDestroy()
        {
            if (Hook == "OnDestroy")
            {
                StartSequence(Routine!());
            }
        }
    }
}
