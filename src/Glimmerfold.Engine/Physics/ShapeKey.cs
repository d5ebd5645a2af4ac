using System.Numerics;

namespace Glimmerfold.Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>
/// Everything a collider's Jitter shape is built from, already scaled to world size. Comparing it with the key the
/// current shape was built from tells, without allocating, whether a designer field or the object's scale changed.
/// </summary>
/// <param name="Dimensions">Sphere: radius in X. Box: full size. Capsule: radius in X, straight length in Y.</param>
/// <param name="Axis">Capsule axis: 0 = X, 1 = Y, 2 = Z.</param>
internal readonly record struct ShapeKey(ShapeKind Kind, Vector3 Dimensions, Vector3 Center, int Axis, bool Trigger);
