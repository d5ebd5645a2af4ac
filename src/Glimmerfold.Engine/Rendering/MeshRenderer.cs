/*
 * Gives each built-in primitive a local box, which the base renderer transforms into world space
 * for its bounds and its frustum test.
 */
using System.Numerics;

namespace Glimmerfold.Engine.Rendering;

/// <summary>A built-in primitive mesh drawn with one material.</summary>
public class MeshRenderer : Renderer
{
    public PrimitiveType mesh = PrimitiveType.Cube;

    public override Bounds LocalBounds => BoundsOf(mesh);

    /// <summary>
    /// Sizes are full extents, not halves: a cylinder's 2 spans y from -1 to 1. Undefined enum
    /// values fall back to the unit box.
    /// </summary>
    public static Bounds BoundsOf(PrimitiveType primitive) => primitive switch
    {
        PrimitiveType.Cube => new Bounds(Vector3.Zero, Vector3.One),
        PrimitiveType.Sphere => new Bounds(Vector3.Zero, Vector3.One),
        PrimitiveType.Cylinder => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Capsule => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Plane => new Bounds(Vector3.Zero, new Vector3(10f, 0f, 10f)),
        PrimitiveType.Quad => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        _ => new Bounds(Vector3.Zero, Vector3.One),
    };
}
