using System.Diagnostics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Input;

namespace Glimmerfold;

/// <summary>
/// The game without a window, stepped by the same <see cref="HeadlessHost"/> as the scene tests: fixed 60 Hz frames,
/// nothing drawn. As fast as possible, or paced at real time (the fallback when there is no display: a run meant
/// to be watched, which must not spin a core).
/// </summary>
public sealed class HeadlessLoop : IFrameLoop
{
    private readonly HeadlessHost host;
    private readonly bool paced;
    private readonly long frameTicks;
    private long nextFrameAt;

    public HeadlessLoop(RuntimeOptions options, bool paced)
    {
        host = HeadlessHost.ForProgram(options);
        this.paced = paced;
        frameTicks = (long)(Stopwatch.Frequency * (double)host.FrameDelta);
    }

    public Runtime Runtime => host.Runtime;

    /// <summary>The script is the only input headless.</summary>
    public IInputSource? DeviceInput => null;

    public bool CloseRequested => false;

    public double StepFrame()
    {
        if (paced)
        {
            WaitForFrame();
        }

        var start = Stopwatch.GetTimestamp();
        host.StepFrame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public bool Screenshot(string path) => false;

    public void Dispose() => host.Dispose();

    // Frames start on a fixed real-time grid; after a frame that overran, the grid restarts instead of rushing
    // to catch up (the runtime's own step bound handles the game side of a slow frame).
    private void WaitForFrame()
    {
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
}
