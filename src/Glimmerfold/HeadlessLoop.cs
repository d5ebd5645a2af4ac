using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Input;

namespace Glimmerfold;

/// <summary>
/// The game without a window, stepped by the same <see cref="HeadlessHost"/> as the scene tests: fixed 60 Hz frames,
/// nothing drawn. As fast as possible, or paced at real time (--real-time, and the fallback when there is no
/// display: a run meant to be watched, or one a real server answers, which must not run ahead of the wall clock).
/// </summary>
public sealed class HeadlessLoop : IFrameLoop
{
    private readonly HeadlessHost host;

    public HeadlessLoop(RuntimeOptions options, bool paced)
    {
        host = HeadlessHost.ForProgram(options);
        host.RealTime = paced;
    }

    public Runtime Runtime => host.Runtime;

    /// <summary>The script is the only input headless.</summary>
    public IInputSource? DeviceInput => null;

    public bool CloseRequested => false;

    public double StepFrame()
    {
        host.StepFrame();
        return host.LastStepMilliseconds;
    }

    public bool Screenshot(string path) => false;

    public void Dispose() => host.Dispose();
}
