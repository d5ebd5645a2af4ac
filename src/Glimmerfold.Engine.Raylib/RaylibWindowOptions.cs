namespace Glimmerfold.Engine.Raylib;

public sealed class RaylibWindowOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Glimmerfold";

    /// <summary>0 runs uncapped.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>
    /// Four-sample antialiasing where a GPU draws. A software rasteriser (a machine without a GPU, a virtual
    /// display) pays for every sample on the CPU, which costs a busy scene its 60 frames a second, so it is off there.
    /// </summary>
    public bool Msaa { get; set; } = DisplayProbe.HasGpu();

    public bool Resizable { get; set; } = true;

    /// <summary>When set, every frame advances the runtime by exactly this much instead of the measured frame time.</summary>
    public float? FixedFrameDelta { get; set; }
}
