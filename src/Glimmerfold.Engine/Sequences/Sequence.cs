/*
 * Holds one routine's wait state, which SequenceScheduler records after each step and checks each
 * frame before advancing it again.
 */
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Sequences;

/// <summary>Handle of a running timed sequence. Waiting on it (<see cref="Wait.For"/>) resumes when it ends.</summary>
public sealed class Sequence : IAsyncOperation
{
    internal Sequence(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Routine { get; }

    internal Wait Current;
    /// <summary>
    /// Last step's frame count plus one, so even a zero delay waits a frame.
    /// </summary>
    internal int ResumeFrame;
    internal double ResumeAt;
    internal int FixedStepsAtWait;
    internal int Slot = -1;
    internal bool Stepping;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Also true after Stop, a throwing step or a refused start, so waiters resume.
    /// </summary>
    public bool IsDone => !IsRunning;

    public float Progress => IsRunning ? 0f : 1f;

    public void Stop() => Owner.Runtime.Sequences.Stop(this);
}
