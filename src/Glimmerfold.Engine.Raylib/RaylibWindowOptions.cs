namespace Glimmerfold.Engine.Raylib;

public sealed class RaylibWindowOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Glimmerfold";

    /// <summary>0 runs uncapped.</summary>
    public int TargetFps { get; set; } = 60;

    public bool Msaa { get; set; } = true;

    public bool Resizable { get; set; } = true;

    /// <summary>When set, every frame advances the runtime by exactly this much instead of the measured frame time.</summary>
    public float? FixedFrameDelta { get; set; }
}
