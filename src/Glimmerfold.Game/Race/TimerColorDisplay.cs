using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Game.Race;

/// <summary>The colour the countdown's background takes when it shows <see cref="TimeReq"/>.</summary>
public sealed class TimerColorDisplay
{
    public int timeReq;
    public Color displayColor = Color.White;

    public int TimeReq => timeReq;

    public Color DisplayColor => displayColor;
}
