using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Input;

namespace Glimmerfold;

/// <summary>
/// Drives frames of the runtime it owns: the window at real speed, or the headless host at fixed steps (as fast as
/// it can, or paced at real time).
/// </summary>
public interface IFrameLoop : IDisposable
{
    Runtime Runtime { get; }

    /// <summary>The device input to layer a script over (null headless: the script is the only input).</summary>
    IInputSource? DeviceInput { get; }

    bool CloseRequested { get; }

    /// <summary>Runs one frame and returns its duration in milliseconds of work.</summary>
    double StepFrame();

    /// <summary>Saves a PNG of the current frame; false where there is nothing drawn (headless) or on failure.</summary>
    bool Screenshot(string path);
}
