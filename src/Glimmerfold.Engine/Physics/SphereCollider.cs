/*
 * Holds a sphere's radius and turns it, with centre and scale, into the key its physics shape is
 * built from.
 */
using System.Numerics;
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Engine.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    internal float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            // With no world yet, the radius is only stored.
            world?.Refresh(this);
        }
    }

    /// <summary>
    /// A sphere has no axis, so the constant 1 never makes two keys differ.
    /// </summary>
    internal override ShapeKey ComputeKey(Vector3 scale) =>
        new(ShapeKind.Sphere, new Vector3(Extent(radius * MaxAbs(scale)), 0f, 0f), Finite(center * scale), 1, isTrigger);
}
