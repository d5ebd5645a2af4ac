using System.Numerics;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Engine.Physics;

/// <summary>
/// A box fitted to the local bounds of the object's renderer (a unit cube when it has none), offset by
/// <see cref="Collider.center"/>. Flat meshes (planes, quads) get a thin slab rather than a zero-thickness box.
/// </summary>
public sealed class MeshBoundsCollider : Collider
{
    public const float MinimumThickness = 0.01f;

    internal override ShapeKey ComputeKey(Vector3 scale)
    {
        var bounds = GameObject.GetComponent<MeshRenderer>()?.LocalBounds
            ?? GameObject.GetComponent<Renderer>()?.LocalBounds
            ?? new Bounds(Vector3.Zero, Vector3.One);
        var size = Vector3.Abs(Finite(bounds.Size * scale));
        size = Vector3.Max(size, new Vector3(MinimumThickness));
        return new ShapeKey(ShapeKind.Box, size, Finite((bounds.Center + center) * scale), 1, isTrigger);
    }
}
