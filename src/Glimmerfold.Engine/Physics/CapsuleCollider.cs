/*
 * Reduces a capsule's radius, height and axis to a ShapeKey at world scale, holding the radius and
 * the straight part between the caps; each property setter refreshes the collider in its world, if
 * it has one.
 */
using System.Numerics;
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) along local axis <see cref="direction"/>
/// (0 = X, 1 = Y, 2 = Z). A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField]
    internal float radius = 0.5f;
    [SerializeField]
    internal float height = 2f;
    [SerializeField]
    internal int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            world?.Refresh(this);
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            world?.Refresh(this);
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            direction = value;
            world?.Refresh(this);
        }
    }

    internal override ShapeKey ComputeKey(Vector3 scale)
    {
        var axis = Math.Clamp(direction, 0, 2);
        var abs = Vector3.Abs(scale);
        // The height follows the scale of its own axis, while the radius takes the larger of the
        // other two, so the cross-section stays round under uneven scale.
        var (along, across) = axis switch
        {
            0 => (abs.X, MathF.Max(abs.Y, abs.Z)),
            2 => (abs.Z, MathF.Max(abs.X, abs.Y)),
            _ => (abs.Y, MathF.Max(abs.X, abs.Z)),
        };
        var r = Extent(radius * across);
        var h = float.IsFinite(height) ? MathF.Abs(height) * along : 0f;
        // With radius 0.5, height 2, direction 1 and scale (1, 3, 2), r is 1, h is 6 and straight
        // is 4.
        var straight = MathF.Max(0f, h - (2f * r));
        return new ShapeKey(ShapeKind.Capsule, new Vector3(r, straight, 0f), Finite(center * scale), axis, isTrigger);
    }
}
