using System.Diagnostics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Input;

namespace Glimmerfold.Engine.Hosting;

/// <summary>
/// Runs a runtime without a window: nothing is drawn, audio is silent, and every frame lasts exactly
/// <see cref="FrameDelta"/> of game time, stepped as fast as possible or, with <see cref="RealTime"/>, one frame per
/// <see cref="FrameDelta"/> of real time. Scene tests and the program's headless mode both step the game through this host.
/// A test host owns a temporary data folder unless one is given (removed on disposal) and captures its runtime's
/// log. The options become the host's: it fills them in (headless, the data folder, its log capture).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The length of every headless frame unless set otherwise: 60 frames per second of game time.</summary>
    public const float DefaultFrameDelta = 1f / 60f;

    private readonly bool ownsDataDirectory;
    private bool realTime;
    private long nextFrameAt;

    public HeadlessHost(RuntimeOptions? options = null, Action<Runtime>? configure = null)
        : this(options ?? new RuntimeOptions(), configure, forProgram: false)
    {
    }

    private HeadlessHost(RuntimeOptions options, Action<Runtime>? configure, bool forProgram)
    {
        options.Headless = true;
        if (options.DataDirectory is null && !forProgram)
        {
            options.DataDirectory = Path.Combine(Path.GetTempPath(), "glimmerfold-test-" + Guid.NewGuid().ToString("N"));
            ownsDataDirectory = true;
        }

        if (options.DataDirectory is not null)
        {
            Directory.CreateDirectory(options.DataDirectory);
        }

        Log = new LogCapture();
        FailOnUndeclaredErrors = !forProgram;
        if (!forProgram)
        {
            // The capture belongs to this host's runtime, so it never sees a line of a runtime stepped beside it.
            options.WithLogSink(Log);
        }

        Runtime = EngineBootstrap.CreateRuntime(options);
        DataDirectory = options.DataDirectory ?? Runtime.DataFolders.Root;
        Input = new ScriptedInputSource();
        Runtime.Input.Source = Input;
        configure?.Invoke(Runtime);
    }

    public Runtime Runtime { get; }

    /// <summary>The lines a test host's runtime logged; a program's host keeps none (its log has its own sinks).</summary>
    public LogCapture Log { get; }

    public ScriptedInputSource Input { get; }

    public string DataDirectory { get; }

    public float FrameDelta { get; set; } = DefaultFrameDelta;

    /// <summary>
    /// Paces frames at real time: each starts on a grid of <see cref="FrameDelta"/> real seconds, so game time keeps
    /// step with the wall clock, as it must where a real server answers (a game-time bound is then a real-time one).
    /// After a frame that overran, the grid restarts instead of rushing to catch up. Off by default: tests and
    /// replays run as fast as the machine can.
    /// </summary>
    public bool RealTime
    {
        get => realTime;
        set
        {
            realTime = value;
            nextFrameAt = 0;
        }
    }

    /// <summary>How long the last frame's step took, in milliseconds, without the wait that paces it.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>
    /// A host for a program run: the data folder is the one given (or the user's own, never a temporary one) and
    /// log lines go to the program's sinks only, so a long run keeps no lines in memory.
    /// </summary>
    public static HeadlessHost ForProgram(RuntimeOptions options, Action<Runtime>? configure = null) => new(options, configure, forProgram: true);

    /// <summary>Runs one frame of <see cref="FrameDelta"/>; false, without stepping, once the game asked to quit.</summary>
    public bool StepFrame()
    {
        if (Runtime.QuitRequested)
        {
            return false;
        }

        if (realTime)
        {
            WaitForFrame();
        }

        var start = Stopwatch.GetTimestamp();
        Runtime.Step(FrameDelta);
        LastStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return true;
    }

    /// <summary>
    /// When set, disposing the host throws if an error was logged that <see cref="LogCapture.Expect"/> did not
    /// declare, so a test cannot pass over an error it never looked at. On by default for test hosts; off for a
    /// program's host, whose errors go to the program's own log and status line.
    /// </summary>
    public bool FailOnUndeclaredErrors { get; set; }

    public void StepFrames(int count)
    {
        for (var i = 0; i < count && StepFrame(); i++)
        {
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling((seconds / FrameDelta) - 1e-4f);
        StepFrames(frames);
    }

    /// <summary>
    /// Steps until the condition holds (checked after each frame) or <paramref name="limitSeconds"/> of game time
    /// (of real time too, with <see cref="RealTime"/>) pass. Returns whether it held.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float limitSeconds = 10f)
    {
        var limit = (int)MathF.Ceiling(limitSeconds / FrameDelta);
        for (var i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }

            StepFrame();
        }

        return condition();
    }

    private void WaitForFrame()
    {
        var frameTicks = (long)(Stopwatch.Frequency * (double)FrameDelta);
        var now = Stopwatch.GetTimestamp();
        if (nextFrameAt == 0 || now - nextFrameAt > frameTicks)
        {
            nextFrameAt = now;
        }

        var wait = nextFrameAt - now;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
        }

        nextFrameAt += frameTicks;
    }

    public void Dispose()
    {
        Runtime.Dispose();

        if (ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, true);
            }
            catch (IOException)
            {
                // a file still open by a background writer; the temp folder is swept by the OS
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        if (FailOnUndeclaredErrors)
        {
            Log.ThrowOnUndeclaredErrors();
        }
    }
}
