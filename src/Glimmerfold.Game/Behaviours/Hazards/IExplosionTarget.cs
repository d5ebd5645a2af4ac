using System.Numerics;

namespace Glimmerfold.Game.Behaviours.Hazards;

/// <summary>
/// What an explosion asks of a pushed body's own utility (the rigid-body utility of the kit): how strongly this body
/// takes explosions (x sideways, y upwards), and to be told it was pushed.
/// </summary>
public interface IExplosionTarget
{
    Vector2 IncomingExplodeMultiplier { get; }

    void AppliedForce();
}
