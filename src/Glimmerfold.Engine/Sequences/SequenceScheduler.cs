using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Sequences;

/// <summary>
/// Advances timed sequences once per frame, after the update hooks. Stopped sequences leave a hole that is
/// compacted at the end of the pass, so starting and stopping during a pass is safe and steady state allocates nothing.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly Runtime runtime;
    private readonly SlotList<Sequence> running = new(static s => ref s.Slot);

    internal SequenceScheduler(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public int RunningCount { get; private set; }

    /// <summary>
    /// A fixed-step wait stores this count and resumes once it has grown past the stored value.
    /// </summary>
    internal int FixedStepCount { get; set; }

    public Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        var seq = new Sequence(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning("Sequence not started: {0} is inactive", owner.GameObject.Path);
            seq.IsRunning = false;
            return seq;
        }

        (owner.sequences ??= []).Add(seq);
        running.Add(seq);
        RunningCount++;
        Advance(seq);
        return seq;
    }

    public void Stop(Sequence seq)
    {
        if (!seq.IsRunning)
        {
            return;
        }

        seq.IsRunning = false;
        RunningCount--;
        running.Remove(seq);
        seq.Owner.sequences?.Remove(seq);

        // Disposing an iterator from inside its own step would run its finally blocks while the step still
        // uses what they release; the step's end disposes it instead.
        if (!seq.Stepping)
        {
            DisposeRoutine(seq);
        }
    }

    private static void DisposeRoutine(Sequence seq)
    {
        try
        {
            seq.Routine.Dispose();
        }
        catch (Exception ex)
        {
            Guard.Report(ex, "ending a sequence", seq.Owner.GameObject?.Path ?? "?");
        }
    }

    public void StopAll(Component owner)
    {
        var list = owner.sequences;
        if (list is null)
        {
            return;
        }

        // Runs backwards because Stop removes the entry from this list; the inner bounds check
        // covers disposal code that stops further sequences of the same owner.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count)
            {
                Stop(list[i]);
            }
        }
    }

    internal void Tick()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var seq = running[i];
            if (seq is null || !seq.IsRunning || !IsReady(seq))
            {
                continue;
            }

            Advance(seq);
        }

        running.CloseHoles();
    }

    internal void Clear()
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i] is { } s)
            {
                Stop(s);
            }
        }

        running.Clear();
    }

    private bool IsReady(Sequence seq)
    {
        var time = runtime.Time;
        if (time.FrameCount < seq.ResumeFrame)
        {
            return false;
        }

        ref readonly var w = ref seq.Current;
        try
        {
            return w.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => time.TimeExact >= seq.ResumeAt,
                WaitKind.RealSeconds => time.UnscaledTimeExact >= seq.ResumeAt,
                WaitKind.Until => w.Condition is null || w.Condition(),
                WaitKind.While => w.Condition is null || !w.Condition(),
                WaitKind.Operation => w.Operation is null || w.Operation.IsDone,
                WaitKind.FixedStep => FixedStepCount > seq.FixedStepsAtWait,
                _ => true,
            };
        }
        catch (Exception ex)
        {
            Guard.Report(ex, "a sequence wait condition", seq.Owner.GameObject.Path);
            Stop(seq);
            return false;
        }
    }

    private void Advance(Sequence seq)
    {
        bool more;
        seq.Stepping = true;
        try
        {
            more = seq.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            Guard.Report(ex, "a sequence step", seq.Owner.GameObject?.Path ?? "?");
            more = false;
        }
        finally
        {
            seq.Stepping = false;
        }

        if (!seq.IsRunning)
        {
            // Stopped from inside its own step (for example by deactivating its object).
            DisposeRoutine(seq);
            return;
        }

        if (!more)
        {
            Stop(seq);
            return;
        }

        var time = runtime.Time;
        seq.Current = seq.Routine.Current;
        seq.ResumeFrame = time.FrameCount + 1;
        seq.FixedStepsAtWait = FixedStepCount;
        // A NaN delay (0 / 0 in data) would never compare as reached; it waits one frame like a delay of 0.
        var amount = float.IsNaN(seq.Current.Amount) ? 0f : seq.Current.Amount;
        seq.ResumeAt = seq.Current.Kind switch
        {
            WaitKind.Seconds => time.TimeExact + amount,
            WaitKind.RealSeconds => time.UnscaledTimeExact + amount,
            _ => 0d,
        };
    }
}
