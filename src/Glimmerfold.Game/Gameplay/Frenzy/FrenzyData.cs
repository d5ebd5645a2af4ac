

namespace Glimmerfold.Game.Gameplay.Frenzy;

/// <summary>One frenzy stage: the points it needs and how long it lasts.</summary>
public sealed class FrenzyData
{
    public float frenzyReq;
    public float frenzyDuration;

    public float FrenzyReq => frenzyReq;

    public float FrenzyDuration => frenzyDuration;
}
