using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Game.Minigames;

/// <summary>A meter level with the colour of its zone on the meter.</summary>
public sealed class PowerReq : PingpongMeterResult
{
    public Color color = Color.White;

    public PowerReq()
    {
    }

    /// <summary>A copy whose fill can be changed on its own; the feedback list stays shared with the original.</summary>
    public PowerReq(PowerReq other)
        : base(other)
    {
        color = other.color;
    }
}
