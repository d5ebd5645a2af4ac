using Glimmerfold.Engine.Raylib;

namespace Glimmerfold;

/// <summary>With --frame-stats in a window: update, draw and present times of every frame, for the status line.</summary>
public sealed class FramePhases
{
    public FrameStats Update { get; } = new();

    public FrameStats Draw { get; } = new();

    public FrameStats Present { get; } = new();

    public void Add(FrameTimings frame)
    {
        Update.Add(frame.UpdateMs);
        Draw.Add(frame.DrawMs);
        Present.Add(frame.PresentMs);
    }
}
