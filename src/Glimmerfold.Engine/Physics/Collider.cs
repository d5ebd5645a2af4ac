using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Glimmerfold.Engine.Physics;

/// <summary>
/// Base of the collider shapes. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or a parent
/// (several colliders under one body form one compound body); without one it is static and follows its transform
/// when code moves it. Sizes scale with the object's lossy scale. A trigger reports overlaps through the
/// OnTrigger hooks instead of producing contacts. Scene data fills the designer's fields; code sets them through the
/// properties, which apply at once.
/// </summary>
public abstract class Collider : Component
{
    public const float MinimumExtent = 1e-4f;

    /// <summary>Reports overlaps instead of colliding.</summary>
    [SerializeField]
    internal bool isTrigger;

    /// <summary>Offset of the shape in the object's local space (scaled with the object).</summary>
    [SerializeField]
    internal Vector3 center;

    internal PhysicsWorld? world;
    internal int id;
    internal Rigidbody? attached;
    internal JRigidBody? staticBody;
    internal RigidBodyShape? shape;
    internal ShapeKey appliedKey;
    internal Vector3 appliedLocalPosition;
    internal Quaternion appliedLocalRotation = Quaternion.Identity;
    internal int syncedVersion = -1;
    internal int listIndex = -1;
    internal readonly ContactListeners listeners = new();

    // The hooks its objects override, as of the start of the current step (or its last dispatch).
    internal int hookMask;

    // Whether it listened for collisions at the start of the last step; turning on looks up what it already touches.
    internal bool collisionListening;
    internal PairLink[] links = [];
    internal int linkCount;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            world?.Refresh(this);
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            world?.Refresh(this);
        }
    }

    /// <summary>The body this collider is part of, or null when it is static (or not enabled).</summary>
    public Rigidbody? AttachedRigidbody => attached;

    /// <summary>World-space box around the shape as it is in the physics world (empty when not enabled).</summary>
    public Bounds Bounds
    {
        get
        {
            if (shape is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var box = shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    internal bool IsOnDynamicBody => attached is { body: not null, isKinematicApplied: false };

    /// <summary>The shape description at world scale; <paramref name="scale"/> is the object's lossy scale.</summary>
    internal abstract ShapeKey ComputeKey(Vector3 scale);

    protected override void OnEnable() => Runtime.Physics.Register(this);

    protected override void OnDisable() => world?.Unregister(this);

    protected override void OnDestroy() => world?.Unregister(this);

    internal static float Extent(float value) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), MinimumExtent) : MinimumExtent;

    internal static Vector3 Extent(Vector3 value) => new(Extent(value.X), Extent(value.Y), Extent(value.Z));

    internal static Vector3 Finite(Vector3 value) =>
        new(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f, float.IsFinite(value.Z) ? value.Z : 0f);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
