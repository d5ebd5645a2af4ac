using System.Diagnostics;
using Glimmerfold.Engine.Audio;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Raylib;

namespace Glimmerfold;

/// <summary>The game in a window: real frame times, drawn scenes and UI, the mouse as the first touch.</summary>
public sealed class WindowLoop : IFrameLoop
{
    private readonly RaylibWindowHost host;
    private readonly IDisposable passes;

    /// <param name="fixedSteps">every frame advances the game by the headless host's fixed step, not the measured time</param>
    public WindowLoop(RuntimeOptions options, bool fixedSteps = false)
    {
        Runtime = EngineBootstrap.CreateRuntime(options);
        var runtime = Runtime;
        host = new RaylibWindowHost(runtime, new RaylibWindowOptions { FixedFrameDelta = fixedSteps ? HeadlessHost.DefaultFrameDelta : null });
        passes = GamePasses.Register(host);

        // Real sound in a window; without a sound card the backend keeps the silent clock and says so once.
        runtime.Audio.SetBackend(new Glimmerfold.Engine.Raylib.Audio.RaylibAudioBackend());
    }

    public Runtime Runtime { get; }

    public IInputSource? DeviceInput => host.InputSource;

    public bool CloseRequested => host.ShouldClose;

    /// <summary>Opening a window without a display kills the process outright, so the program asks first.</summary>
    public static bool DisplayAvailable() => DisplayProbe.HasDisplay();

    /// <summary>When set, every frame's update, draw and present times are added to it.</summary>
    public FramePhases? Phases { get; set; }

    public double StepFrame()
    {
        var start = Stopwatch.GetTimestamp();
        host.StepFrame();
        Phases?.Add(host.LastFrame);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public bool Screenshot(string path) => host.SaveScreenshot(path);

    public void Dispose()
    {
        passes.Dispose();
        host.Dispose();
        Runtime.Dispose();
    }
}
