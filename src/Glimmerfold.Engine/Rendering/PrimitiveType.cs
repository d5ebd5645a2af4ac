namespace Glimmerfold.Engine.Rendering;

/// <summary>
/// Built-in meshes, sized like the usual editor primitives so scene numbers carry over: cube 1, sphere diameter 1,
/// cylinder and capsule diameter 1 and height 2, plane 10x10 on XZ, quad 1x1 on XY facing -Z.
/// </summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
