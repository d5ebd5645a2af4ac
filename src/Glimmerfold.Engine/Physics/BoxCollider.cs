/*
 * Turns a box's size and center, multiplied by the object's scale, into a ShapeKey; setting Size
 * refreshes the collider in its physics world, if it has one.
 */
using System.Numerics;
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Engine.Physics;

/// <summary>A box of <see cref="size"/> (full edge lengths) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    internal Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            world?.Refresh(this);
        }
    }

    /// <summary>
    /// Extent makes mirrored edges positive and raises zero or non-finite ones to MinimumExtent.
    /// </summary>
    internal override ShapeKey ComputeKey(Vector3 scale) =>
        new(ShapeKind.Box, Extent(size * scale), Finite(center * scale), 1, isTrigger);
}
