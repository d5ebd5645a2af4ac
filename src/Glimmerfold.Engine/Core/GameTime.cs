namespace Glimmerfold.Engine.Core;

/// <summary>
/// Frame and physics timing. Time belongs to the host: it hands the real frame length to <see cref="BeginFrame"/>,
/// and the headless host hands a fixed one, so tests are exact.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of this frame (or the physics step while physics hooks run).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float Time => (float)TimeExact;

    public float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>
    /// The clocks as kept: summed in double, so sixty frames of 1/60 s make one second as exactly as the frame
    /// length does, and a wait of whole seconds ends on the frame it should, not one later after a drift.
    /// </summary>
    internal double TimeExact { get; private set; }

    internal double UnscaledTimeExact { get; private set; }

    /// <summary>Real seconds since start (the sum of unscaled frame lengths).</summary>
    public float RealtimeSinceStartup => UnscaledTime;

    public int FrameCount { get; private set; }

    /// <summary>0 is legal: scaled time stands still. Negative or non-finite values are ignored.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                timeScale = value;
            }
        }
    }

    /// <summary>Length of one physics step. 0 means no physics steps run (not an error).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                fixedDeltaTime = value;
            }
        }
    }

    /// <summary>
    /// Most physics steps one frame runs. A slow frame owes several steps; running them all makes the next frame
    /// slower still, so steps beyond this are dropped (and counted in <see cref="DroppedSteps"/>) and the game runs
    /// slower than real time for that frame instead of snowballing. 3 steps of 0.02 s cover a 16 fps frame.
    /// </summary>
    public int MaxStepsPerFrame { get; set; } = 3;

    /// <summary>Physics steps owed but not run since start, because a frame hit <see cref="MaxStepsPerFrame"/>.</summary>
    public long DroppedSteps { get; internal set; }

    public bool InFixedStep { get; internal set; }

    internal float FixedAccumulator { get; set; }

    /// <summary>
    /// Longest frame the game takes in: a longer one (a debugger pause, a dragged window, a stalled disk) counts as
    /// this long, so game time never jumps. The one clamp on frame time: hosts hand in what they measured.
    /// </summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        realDelta = MathF.Min(realDelta, MaxFrameDelta);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = realDelta * timeScale;
        UnscaledTimeExact += realDelta;
        TimeExact += FrameDeltaTime;
    }
}
