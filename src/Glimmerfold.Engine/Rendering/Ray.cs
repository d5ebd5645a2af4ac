/*
 * Pairs an origin with a normalised direction, so that distances along it are true lengths.
 */
using System.Numerics;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Rendering;

/// <summary>A half-line; the direction is normalised (zero-safe) on construction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Mathx.Normalize(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>
    /// Not clamped: a negative distance gives a point behind the origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
