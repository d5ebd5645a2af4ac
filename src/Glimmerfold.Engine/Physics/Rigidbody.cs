using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Mathematics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Glimmerfold.Engine.Physics;

/// <summary>
/// Puts the object under physics control. Colliders on the object and its children (down to the next body) make up
/// its shape. Scene data fills the designer's fields (<c>mass</c>, <c>drag</c>, ...); code sets each of them through
/// its property, which takes effect at once (drag from the next step, which is the first to use it).
/// Forces added through <see cref="AddForce"/> and friends are collected and applied at the start of the next
/// physics step, so the velocity read back before that step does not include them yet.
/// </summary>
public sealed class Rigidbody : Component
{
    public const float DefaultMaxAngularVelocity = 7f;

    /// <summary>The lightest a body can be: a mass of 0 or less is raised to this, so the body stays simulable.</summary>
    public const float MinimumMass = 1e-3f;

    /// <summary>
    /// Kilograms, above 0. A value of 0 or less is clamped to <see cref="MinimumMass"/> with a warning; a value that
    /// is not a number at all (NaN, infinity) is refused with a warning and the previous mass is kept.
    /// </summary>
    [SerializeField]
    internal float mass = 1f;

    /// <summary>Linear drag per second (0 = none).</summary>
    [SerializeField]
    internal float drag;

    /// <summary>Angular drag per second (0 = none).</summary>
    [SerializeField]
    internal float angularDrag = 0.05f;

    [SerializeField]
    internal bool useGravity = true;

    /// <summary>Moved only by code (<see cref="MovePosition"/>, its transform); pushes dynamic bodies, is never pushed.</summary>
    [SerializeField]
    internal bool isKinematic;

    [SerializeField]
    internal RigidbodyConstraints constraints;

    /// <summary>Radians per second; faster spins are clamped after every step.</summary>
    [SerializeField]
    internal float maxAngularVelocity = DefaultMaxAngularVelocity;

    internal PhysicsWorld? world;
    internal JRigidBody? body;
    internal readonly List<Collider> colliders = [];
    internal int listIndex = -1;
    internal int syncedVersion = -1;

    internal float appliedMass = 1f;
    internal float appliedDrag = float.NaN;
    internal float appliedAngularDrag = float.NaN;
    internal float appliedStep = float.NaN;
    internal bool appliedGravity = true;

    // False until the body's Jitter gravity pull has been set for the current step length.
    internal bool gravityPrimed;
    internal bool isKinematicApplied;
    internal RigidbodyConstraints appliedConstraints;

    internal Vector3 force;
    internal Vector3 acceleration;
    internal Vector3 impulse;
    internal Vector3 velocityChange;
    internal Vector3 torque;
    internal Vector3 angularAcceleration;
    internal Vector3 angularImpulse;
    internal Vector3 angularVelocityChange;
    internal bool hasForces;

    internal bool hasMovePosition;
    internal Vector3 movePosition;
    internal bool hasMoveRotation;
    internal Quaternion moveRotation = Quaternion.Identity;

    internal Vector3 preStepVelocity;
    internal Vector3 preStepPosition;
    internal Quaternion preStepRotation = Quaternion.Identity;
    internal bool sleepRequested;
    internal bool wakeRequested;

    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;
    private bool warnedMass;

    public float Mass
    {
        get => appliedMass;
        set
        {
            mass = value;
            warnedMass = false;
            ValidateMass();
        }
    }

    public float Drag
    {
        get => drag;
        set => drag = value;
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = value;
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null)
            {
                appliedGravity = value;
                body.AffectedByGravity = value;
            }
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            world?.ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            world?.ApplyConstraints(this);
        }
    }

    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = float.IsFinite(value) ? MathF.Max(0f, value) : DefaultMaxAngularVelocity;
    }

    /// <summary>World-space velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => body?.Velocity ?? pendingVelocity;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            if (body is null)
            {
                pendingVelocity = value;
            }
            else
            {
                body.Velocity = value;
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body?.AngularVelocity ?? pendingAngularVelocity;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            if (body is null)
            {
                pendingAngularVelocity = value;
            }
            else
            {
                body.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's placement in the physics world (its transform follows after each step).</summary>
    public Vector3 Position => body?.Position ?? Transform.Position;

    public Quaternion Rotation => body?.Orientation ?? Transform.Rotation;

    /// <summary>True once the body has come to rest and the simulation stopped moving it (or <see cref="Sleep"/> was called).</summary>
    public bool IsSleeping => body is not null && !wakeRequested && (sleepRequested || !body.IsActive);

    public IReadOnlyList<Collider> AttachedColliders => colliders;

    public void Sleep()
    {
        if (body is null)
        {
            return;
        }

        sleepRequested = true;
        wakeRequested = false;
        body.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (body is null)
        {
            return;
        }

        sleepRequested = false;
        wakeRequested = true;
        body.SetActivationState(true);
    }

    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(value) || value == Vector3.Zero)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Acceleration:
                acceleration += value;
                break;
            case ForceMode.Impulse:
                impulse += value;
                break;
            case ForceMode.VelocityChange:
                velocityChange += value;
                break;
            default:
                force += value;
                break;
        }

        hasForces = true;
    }

    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(value) || value == Vector3.Zero)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Acceleration:
                angularAcceleration += value;
                break;
            case ForceMode.Impulse:
                angularImpulse += value;
                break;
            case ForceMode.VelocityChange:
                angularVelocityChange += value;
                break;
            default:
                torque += value;
                break;
        }

        hasForces = true;
    }

    /// <summary>A force through a world point: the push of <see cref="AddForce"/> plus the turn it causes about the body's centre.</summary>
    public void AddForceAtPosition(Vector3 value, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(value) || !IsFinite(worldPosition))
        {
            return;
        }

        AddForce(value, mode);
        AddTorque(Vector3.Cross(worldPosition - Position, value), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>: full <paramref name="explosionForce"/> at the
    /// centre, fading linearly to nothing at <paramref name="explosionRadius"/> (measured to the body's centre).
    /// <paramref name="upwardsModifier"/> lowers the apparent centre, so the push tilts upwards. A body exactly at the
    /// centre has no direction to be pushed in, so only the upward part (if any) acts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier)
            || !IsFinite(explosionPosition) || !(explosionRadius > 0f))
        {
            return;
        }

        var position = Position;
        var distance = Vector3.Distance(position, explosionPosition);
        if (distance >= explosionRadius)
        {
            return;
        }

        var falloff = 1f - (distance / explosionRadius);
        var apparentCentre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var direction = Mathx.Normalize(position - apparentCentre);
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Kinematic bodies travel to <paramref name="position"/> during the next step (pushing what is in the way); dynamic ones are placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (IsFinite(position))
        {
            movePosition = position;
            hasMovePosition = true;
        }
    }

    /// <summary>Kinematic bodies turn to <paramref name="rotation"/> during the next step; dynamic ones are set to it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        var q = Mathx.NormalizeOr(rotation, Quaternion.Identity);
        if (rotation.LengthSquared() > 1e-12f && float.IsFinite(rotation.LengthSquared()))
        {
            moveRotation = q;
            hasMoveRotation = true;
        }
    }

    protected override void Awake()
    {
        ValidateMass();
        MaxAngularVelocity = maxAngularVelocity;
    }

    protected override void OnEnable() => Runtime.Physics.Register(this);

    protected override void OnDisable() => world?.Unregister(this);

    protected override void OnDestroy() => world?.Unregister(this);

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Takes a mass assigned straight to the field; a bad one is reported once per value and undone.</summary>
    internal void ValidateMass()
    {
        if (mass == appliedMass && body is not null)
        {
            return;
        }

        if (!float.IsFinite(mass))
        {
            if (!warnedMass)
            {
                Log.Warning("Rigidbody on {0}: mass must be above 0, got {1}; keeping {2}", GameObject?.Path ?? "?", mass, appliedMass);
            }

            warnedMass = true;
            mass = appliedMass;
            return;
        }

        if (mass < MinimumMass)
        {
            // A designer's 0 or a text that did not read as a number must not break the body: it becomes very light.
            Log.Warning("Rigidbody on {0}: mass must be above 0, got {1}; using {2}", GameObject?.Path ?? "?", mass, MinimumMass);
            mass = MinimumMass;
        }
        else
        {
            warnedMass = false;
        }

        ApplyMass();
    }

    internal void TakePendingVelocity()
    {
        if (body is null)
        {
            return;
        }

        if (pendingVelocity != Vector3.Zero)
        {
            body.Velocity = pendingVelocity;
        }

        if (pendingAngularVelocity != Vector3.Zero)
        {
            body.AngularVelocity = pendingAngularVelocity;
        }

        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
    }

    internal void ClearForces()
    {
        force = acceleration = impulse = velocityChange = Vector3.Zero;
        torque = angularAcceleration = angularImpulse = angularVelocityChange = Vector3.Zero;
        hasForces = false;
    }

    private void ApplyMass()
    {
        appliedMass = mass;
        if (body is not null && !isKinematicApplied)
        {
            body.SetMassInertia(mass);
        }
    }
}
