/*
 * Steps the runtime by a constant 1/60 s per call without waiting, so game time depends on the
 * number of calls alone: 60 calls make one game second, however long they take.
 */
using System.Diagnostics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Input;

namespace Glimmerfold;

/// <summary>Fixed 60 Hz frames as fast as possible; nothing is drawn.</summary>
public sealed class HeadlessLoop(Runtime runtime) : IFrameLoop
{
    public const float FrameDelta = 1f / 60f;

    public IInputSource? DeviceInput => null;

    public bool CloseRequested => false;

    public double StepFrame()
    {
        var start = Stopwatch.GetTimestamp();
        runtime.Step(FrameDelta);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public bool Screenshot(string path) => false;

    public void Dispose()
    {
    }
}
