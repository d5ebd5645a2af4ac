using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Physics;

/// <summary>A contact between two colliders, seen from the side that receives it.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Vector3 RelativeVelocity { get; internal set; }
}
