using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Rendering;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Glimmerfold.Engine.Physics;

/// <summary>
/// The runtime's 3D physics: one Jitter world stepped once per fixed step, single-threaded so a run repeats exactly.
/// <para>
/// Each step: bodies and colliders moved or edited by code are brought into the physics world (a dynamic body is
/// placed where its transform was put, a kinematic one travels there during the step, a static collider jumps
/// there), collected forces are applied, the world steps, and bodies write their placement back to their
/// transforms. Then contacts are compared with the previous step and the hooks are called: enter on the first step
/// of a pair, stay on every later step while it lasts, exit on the first step it is gone (also when one side was
/// disabled or destroyed).
/// </para>
/// <para>
/// Which pairs report. Collisions (OnCollisionEnter/Stay/Exit): dynamic–static, dynamic–dynamic and
/// dynamic–kinematic. Kinematic–static, kinematic–kinematic and static–static pairs never touch. Triggers
/// (OnTriggerEnter/Stay/Exit): a trigger overlapping any other collider, trigger or not, when at least one of the
/// two belongs to a <see cref="Rigidbody"/> (dynamic or kinematic); two colliders without bodies never report.
/// Triggers are tested by overlap after each step, so a body that falls asleep inside one stays inside, and a
/// trigger switched on over something already there reports an enter at the next step. Colliders of one body never
/// pair with each other. Layers set to ignore each other (<see cref="IgnoreLayerCollision"/>) neither collide nor
/// trigger.
/// </para>
/// Hooks go to the live components of the collider's object and, when the collider is a child of its body, of the
/// body's object too. Every hook is guarded: an exception is logged and the step goes on.
/// </summary>
public sealed class PhysicsWorld : RuntimeSystem
{
    /// <summary>Layer mask that accepts every layer.</summary>
    public const int AllLayers = ~0;

    private const int KindEnter = 0;
    private const int KindStay = 1;
    private const int KindExit = 2;
    private const uint UsedOrValid = 0xFF;

    private readonly World world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> triggers = [];
    private readonly Dictionary<long, ContactPair> pairs = [];
    private readonly List<ContactPair> pairList = [];
    private readonly Stack<ContactPair> pairPool = new();
    private readonly List<IDynamicTreeProxy> queryHits = [];
    private readonly List<Collider> overlapScratch = [];
    private readonly bool[] ignoredLayers = new bool[32 * 32];
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private int rayMask;
    private bool rayTriggers;
    private bool anyIgnoredLayers;
    private int nextColliderId = 1;
    private int stepIndex;
    private float lastStepLength = -1f;
    private JVector lastGravity;
    private int lastSubsteps;
    private bool gravityStale = true;
    private bool disposed;

    public PhysicsWorld()
    {
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new PairFilter(this),
        };
        world.NarrowPhaseFilter = new NarrowPhaseRecorder(this);
        rayFilter = AcceptRayProxy;
    }

    /// <summary>Global gravity in m/s² (default (0, -9.81, 0)). Non-finite values are ignored.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            if (Rigidbody.IsFinite(value))
            {
                world.Gravity = value;
            }
        }
    }

    /// <summary>Lets bodies that have come to rest fall asleep (on by default); asleep they cost almost nothing.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Solver passes per step. More is stiffer stacking, at a cost.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>Pairs currently touching or overlapping.</summary>
    public int ContactPairCount => pairList.Count;

    /// <summary>Jitter's contact manifolds, touching or about to, for checks that a scene held still.</summary>
    internal int ContactManifoldCount => world.RawData.ActiveContacts.Length + world.RawData.InactiveContacts.Length;

    // ---- layers ----

    /// <summary>Stops (or with <paramref name="ignore"/> false, restores) collisions and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            Log.Warning("IgnoreLayerCollision: layers must be 0..31, got {0} and {1}", layerA, layerB);
            return;
        }

        ignoredLayers[(layerA * 32) + layerB] = ignore;
        ignoredLayers[(layerB * 32) + layerA] = ignore;
        anyIgnoredLayers = Array.IndexOf(ignoredLayers, true) >= 0;

        // Contacts made before the change would otherwise linger until the bodies part.
        foreach (var rb in bodies)
        {
            rb.body?.ClearContactCache();
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && ignoredLayers[(layerA * 32) + layerB];

    // ---- queries ----

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-8f) || !float.IsFinite(length) || !Rigidbody.IsFinite(origin) || !(maxDistance >= 0f))
        {
            return false;
        }

        var dir = direction / length;
        rayMask = layerMask;
        rayTriggers = includeTriggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
        {
            found = world.DynamicTree.RayCast(origin, dir, rayFilter, null, out proxy, out normal, out lambda);
        }
        else
        {
            found = world.DynamicTree.RayCast(origin, dir, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        }

        if (!found || proxy is not IColliderShape shape || lambda > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit(shape.Owner, origin + (dir * lambda), Mathematics.Mathx.Normalize(normal), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit, includeTriggers);

    /// <summary>Colliders touching the sphere. Allocates the array: per-frame callers use <see cref="OverlapSphereNonAlloc"/>.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        overlapScratch.Clear();
        OverlapSphere(centre, radius, overlapScratch, layerMask, includeTriggers);
        var result = overlapScratch.ToArray();
        overlapScratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (up to its length) and returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 centre, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        overlapScratch.Clear();
        OverlapSphere(centre, radius, overlapScratch, layerMask, includeTriggers);
        var count = Math.Min(results.Length, overlapScratch.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = overlapScratch[i];
        }

        overlapScratch.Clear();
        return count;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the colliders touching the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        if (!ReferenceEquals(results, overlapScratch))
        {
            results.Clear();
        }

        if (!(radius >= 0f) || !float.IsFinite(radius) || !Rigidbody.IsFinite(centre))
        {
            return 0;
        }

        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        queryHits.Clear();
        world.DynamicTree.Query(queryHits, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        JVector position = centre;
        for (var i = 0; i < queryHits.Count; i++)
        {
            if (queryHits[i] is not IColliderShape cs || cs is not RigidBodyShape shape || shape.RigidBody is not { } body)
            {
                continue;
            }

            var c = cs.Owner;
            if ((!includeTriggers && c.isTrigger) || (layerMask & (1 << c.GameObject.Layer)) == 0)
            {
                continue;
            }

            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in position, in bodyPosition))
            {
                results.Add(c);
            }
        }

        queryHits.Clear();
        return results.Count;
    }

    // ---- stepping ----

    protected internal override void FixedStep(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            SyncCollider(colliders[i]);
        }

        var gravity = world.Gravity;
        gravityStale = dt != lastStepLength || gravity != lastGravity || world.SubstepCount != lastSubsteps;
        lastStepLength = dt;
        lastGravity = gravity;
        lastSubsteps = world.SubstepCount;
        for (var i = 0; i < bodies.Count; i++)
        {
            PreStep(bodies[i], dt);
        }

        stepIndex++;
        world.Step(dt, false);

        for (var i = 0; i < bodies.Count; i++)
        {
            PostStep(bodies[i]);
        }

        FindCollisions();
        FindTriggerOverlaps();
        DispatchContacts();
    }

    public override void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var c in colliders.ToArray())
        {
            Unregister(c);
        }

        foreach (var rb in bodies.ToArray())
        {
            Unregister(rb);
        }

        pairs.Clear();
        pairList.Clear();
        world.Dispose();
    }

    // ---- registration (called by the components' enable/disable hooks) ----

    internal void Register(Rigidbody rb)
    {
        if (disposed || rb.body is not null)
        {
            return;
        }

        rb.ValidateMass();
        var body = world.CreateRigidBody();
        body.Tag = rb;
        rb.world = this;
        rb.body = body;
        rb.gravityPrimed = false;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.syncedVersion = rb.Transform.Version;
        rb.appliedStep = float.NaN;
        ApplyMotionType(rb);
        ApplySettings(rb, Runtime?.Time.FixedDeltaTime ?? 0.02f);
        rb.TakePendingVelocity();

        // Colliders already enabled below this body were static (or belonged to a body further up) until now.
        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
        {
            if (c.id != 0)
            {
                Reattach(c);
            }
        }
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.body is null || !ReferenceEquals(rb.world, this))
        {
            return;
        }

        RemoveAt(bodies, rb.listIndex, static (r, i) => r.listIndex = i);
        rb.listIndex = -1;
        var orphans = rb.colliders.ToArray();
        foreach (var c in orphans)
        {
            Detach(c);
        }

        if (!disposed)
        {
            world.Remove(rb.body);
        }

        rb.body = null;
        rb.world = null;
        rb.sleepRequested = false;
        if (disposed)
        {
            return;
        }

        foreach (var c in orphans)
        {
            if (c.id != 0)
            {
                Attach(c, FindOwner(c));
            }
        }
    }

    internal void Register(Collider c)
    {
        if (disposed || c.id != 0)
        {
            return;
        }

        c.world = this;
        c.id = nextColliderId++;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        Attach(c, FindOwner(c));
    }

    internal void Unregister(Collider c)
    {
        if (c.id == 0 || !ReferenceEquals(c.world, this))
        {
            return;
        }

        Detach(c);
        RemoveAt(colliders, c.listIndex, static (x, i) => x.listIndex = i);
        triggers.Remove(c);
        c.listIndex = -1;

        // Pairs remember the id they saw; a cleared id makes them end (with exit) at the next step.
        c.id = 0;
        c.world = null;
    }

    /// <summary>Applies a collider's edited fields now rather than at the next step (its property setters call this).</summary>
    internal void Refresh(Collider c)
    {
        if (c.id != 0 && !disposed)
        {
            SyncCollider(c);
        }
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.body is not { } body)
        {
            return;
        }

        rb.isKinematicApplied = rb.isKinematic;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.gravityPrimed = false;
        if (!rb.isKinematic)
        {
            body.SetMassInertia(rb.appliedMass);
        }

        ApplyConstraints(rb);
    }

    internal void ApplyConstraints(Rigidbody rb)
    {
        rb.appliedConstraints = rb.constraints;
        if (rb.body is not { } body)
        {
            return;
        }

        var allowed = MotionAxes.All;
        var k = rb.isKinematicApplied ? RigidbodyConstraints.None : rb.constraints;
        if ((k & RigidbodyConstraints.FreezePositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((k & RigidbodyConstraints.FreezePositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((k & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((k & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((k & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        if (body.AllowedMotion != allowed)
        {
            body.AllowedMotion = allowed;
        }
    }

    // ---- attachment of colliders to bodies ----

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { body: not null } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private void Reattach(Collider c)
    {
        var owner = FindOwner(c);
        if (ReferenceEquals(owner, c.attached) && c.shape is not null)
        {
            return;
        }

        Detach(c);
        Attach(c, owner);
    }

    private void Detach(Collider c)
    {
        if (c.shape is null)
        {
            return;
        }

        if (c.attached is { } rb)
        {
            if (rb.body is { } body)
            {
                body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                if (!rb.isKinematicApplied)
                {
                    body.SetMassInertia(rb.appliedMass);
                }
            }

            rb.colliders.Remove(c);
        }
        else if (c.staticBody is { } staticBody)
        {
            world.Remove(staticBody);
        }

        c.attached = null;
        c.staticBody = null;
        c.shape = null;
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        var t = c.Transform;
        var key = c.ComputeKey(t.LossyScale);
        c.appliedKey = key;
        c.syncedVersion = t.Version;
        SetTriggerListed(c, key.Trigger);
        if (owner?.body is { } body)
        {
            RelativePlacement(t, owner.Transform, out var p, out var q);
            c.appliedLocalPosition = p;
            c.appliedLocalRotation = q;
            c.shape = BuildShape(c, key, p, q);
            c.attached = owner;
            owner.colliders.Add(c);
            body.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            if (!owner.isKinematicApplied)
            {
                body.SetMassInertia(owner.appliedMass);
            }
        }
        else
        {
            c.appliedLocalPosition = Vector3.Zero;
            c.appliedLocalRotation = Quaternion.Identity;
            c.shape = BuildShape(c, key, Vector3.Zero, Quaternion.Identity);
            var staticBody = world.CreateRigidBody();
            staticBody.Tag = c;
            staticBody.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            staticBody.MotionType = MotionType.Static;
            staticBody.Position = t.Position;
            staticBody.Orientation = t.Rotation;
            c.staticBody = staticBody;
        }
    }

    private void SetTriggerListed(Collider c, bool trigger)
    {
        var listed = triggers.Contains(c);
        if (trigger && !listed)
        {
            triggers.Add(c);
        }
        else if (!trigger && listed)
        {
            triggers.Remove(c);
        }
    }

    private static RigidBodyShape BuildShape(Collider c, in ShapeKey key, Vector3 localPosition, Quaternion localRotation)
    {
        var axisRotation = key.Kind == ShapeKind.Capsule
            ? key.Axis switch
            {
                0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
                2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                _ => Quaternion.Identity,
            }
            : Quaternion.Identity;
        var rotation = Quaternion.Normalize(localRotation * axisRotation);
        var translation = localPosition + Vector3.Transform(key.Center, localRotation);
        var plain = translation.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;
        var sphereLike = key.Kind == ShapeKind.Capsule && key.Dimensions.Y <= Collider.MinimumExtent;

        if (plain)
        {
            return key.Kind switch
            {
                ShapeKind.Box => new BoxColliderShape(c, key.Dimensions),
                ShapeKind.Capsule when !sphereLike => new CapsuleColliderShape(c, key.Dimensions.X, key.Dimensions.Y),
                _ => new SphereColliderShape(c, key.Dimensions.X),
            };
        }

        RigidBodyShape inner = key.Kind switch
        {
            ShapeKind.Box => new BoxShape(key.Dimensions),
            ShapeKind.Capsule when !sphereLike => new CapsuleShape(key.Dimensions.X, key.Dimensions.Y),
            _ => new SphereShape(key.Dimensions.X),
        };
        return new OffsetColliderShape(c, inner, translation, JMatrix.CreateFromQuaternion(rotation));
    }

    /// <summary>
    /// Where <paramref name="child"/> sits in <paramref name="root"/>'s unscaled frame, from local values only, so a
    /// body moving through the world never looks like its child colliders moved.
    /// </summary>
    private static void RelativePlacement(Transform child, Transform root, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (var t = child; t is not null && !ReferenceEquals(t, root); t = t.Parent)
        {
            position = t.LocalPosition + Vector3.Transform(t.LocalScale * position, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
        }

        position *= root.LossyScale;
    }

    // ---- per-step synchronisation ----

    private void SyncCollider(Collider c)
    {
        var t = c.Transform;
        var moved = t.Version != c.syncedVersion;
        var key = c.ComputeKey(t.LossyScale);
        if (!moved && key == c.appliedKey)
        {
            return;
        }

        if (moved && !ReferenceEquals(FindOwner(c), c.attached))
        {
            Reattach(c);
            return;
        }

        c.syncedVersion = t.Version;
        if (c.attached is { } rb)
        {
            if (ReferenceEquals(rb.GameObject, c.GameObject))
            {
                if (key != c.appliedKey)
                {
                    Rebuild(c, key, Vector3.Zero, Quaternion.Identity);
                }

                return;
            }

            RelativePlacement(t, rb.Transform, out var p, out var q);
            if (key != c.appliedKey || p != c.appliedLocalPosition || q != c.appliedLocalRotation)
            {
                Rebuild(c, key, p, q);
            }

            return;
        }

        if (c.staticBody is not { } body)
        {
            return;
        }

        if (key != c.appliedKey)
        {
            Rebuild(c, key, Vector3.Zero, Quaternion.Identity);
        }

        if (moved)
        {
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            WakeTouching(body);
        }
    }

    private void Rebuild(Collider c, in ShapeKey key, Vector3 localPosition, Quaternion localRotation)
    {
        var body = c.attached?.body ?? c.staticBody;
        if (body is null || c.shape is null)
        {
            return;
        }

        var fresh = BuildShape(c, key, localPosition, localRotation);
        body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        body.AddShape(fresh, MassInertiaUpdateMode.Preserve);
        c.shape = fresh;
        c.appliedKey = key;
        c.appliedLocalPosition = localPosition;
        c.appliedLocalRotation = localRotation;
        SetTriggerListed(c, key.Trigger);
        if (c.attached is { isKinematicApplied: false } rb)
        {
            body.SetMassInertia(rb.appliedMass);
        }

        WakeTouching(body);
    }

    private static void WakeTouching(JRigidBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }

        foreach (var arbiter in body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static)
            {
                other.SetActivationState(true);
            }
        }
    }

    private void ApplySettings(Rigidbody rb, float dt)
    {
        var body = rb.body!;
        rb.ValidateMass();
        if (rb.isKinematic != rb.isKinematicApplied)
        {
            ApplyMotionType(rb);
        }

        if (rb.constraints != rb.appliedConstraints)
        {
            ApplyConstraints(rb);
        }

        if (rb.useGravity != rb.appliedGravity || body.AffectedByGravity != rb.useGravity)
        {
            rb.appliedGravity = rb.useGravity;
            body.AffectedByGravity = rb.useGravity;
            rb.gravityPrimed = false;
        }

        // Drag is per second; Jitter damps a fraction per step. k·dt / (1 + k·dt) matches 1 / (1 + k·dt) decay
        // per step, stays below 1 for any drag, and follows step-length changes (time scaling).
        if (rb.drag != rb.appliedDrag || rb.angularDrag != rb.appliedAngularDrag || dt != rb.appliedStep)
        {
            rb.appliedDrag = rb.drag;
            rb.appliedAngularDrag = rb.angularDrag;
            rb.appliedStep = dt;
            body.Damping = (DampingPerStep(rb.drag, dt), DampingPerStep(rb.angularDrag, dt));
        }
    }

    private static float DampingPerStep(float drag, float dt)
    {
        if (!(drag > 0f) || !float.IsFinite(drag))
        {
            return 0f;
        }

        var k = drag * dt;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    private void PreStep(Rigidbody rb, float dt)
    {
        if (rb.body is not { } body)
        {
            return;
        }

        ApplySettings(rb, dt);
        var t = rb.Transform;
        var kinematic = rb.isKinematicApplied;
        if (t.Version != rb.syncedVersion)
        {
            rb.syncedVersion = t.Version;
            if (kinematic)
            {
                if (!rb.hasMovePosition)
                {
                    rb.movePosition = t.Position;
                    rb.hasMovePosition = true;
                }

                if (!rb.hasMoveRotation)
                {
                    rb.moveRotation = t.Rotation;
                    rb.hasMoveRotation = true;
                }
            }
            else
            {
                body.Position = t.Position;
                body.Orientation = t.Rotation;
                body.SetActivationState(true);
                rb.sleepRequested = false;
            }
        }

        if (kinematic)
        {
            // Travel to the target over this step (dt > 0 is guaranteed by the caller), so the body pushes
            // whatever is in the way instead of jumping through it.
            if (rb.hasMovePosition)
            {
                body.Velocity = (rb.movePosition - (Vector3)body.Position) * (1f / dt);
            }

            if (rb.hasMoveRotation)
            {
                body.AngularVelocity = AngularVelocityTowards(body.Orientation, rb.moveRotation, dt);
            }
        }
        else
        {
            if (rb.hasMovePosition)
            {
                body.Position = rb.movePosition;
                rb.hasMovePosition = false;
            }

            if (rb.hasMoveRotation)
            {
                body.Orientation = rb.moveRotation;
                rb.hasMoveRotation = false;
            }

            // Jitter prepares each step's pull of gravity at the end of the step before, with that step's length:
            // a new body would fall a step late and the first step after a step-length change (time scaling)
            // would get the old length's pull. Setting it here, only where Jitter's own value is stale, makes every
            // step pull with its own length without touching each body of a steady world on every step.
            if (gravityStale || !rb.gravityPrimed)
            {
                body.Data.DeltaVelocity = body.AffectedByGravity ? world.Gravity * (dt / world.SubstepCount) : JVector.Zero;
                rb.gravityPrimed = true;
            }

            if (rb.hasForces)
            {
                ApplyForces(rb, body, dt);
            }
        }

        if (rb.hasForces)
        {
            rb.ClearForces();
        }

        rb.preStepVelocity = body.Velocity;
        rb.preStepPosition = body.Position;
        rb.preStepRotation = body.Orientation;
    }

    private static void ApplyForces(Rigidbody rb, JRigidBody body, float dt)
    {
        var inverseMass = 1f / rb.appliedMass;
        var dv = (((rb.force * inverseMass) + rb.acceleration) * dt) + (rb.impulse * inverseMass) + rb.velocityChange;
        JVector angularMomentum = (rb.torque * dt) + rb.angularImpulse;
        var dw = (Vector3)JVector.Transform(angularMomentum, body.Data.InverseInertiaWorld)
            + (rb.angularAcceleration * dt) + rb.angularVelocityChange;
        if (dv != Vector3.Zero)
        {
            body.Velocity += dv;
        }

        if (dw != Vector3.Zero)
        {
            body.AngularVelocity = ClampSpin((Vector3)body.AngularVelocity + dw, rb.maxAngularVelocity);
        }

        body.SetActivationState(true);
        rb.sleepRequested = false;
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        return axis * (angle * (1f / dt));
    }

    private static Vector3 ClampSpin(Vector3 w, float max)
    {
        var lengthSquared = w.LengthSquared();
        return lengthSquared > max * max && lengthSquared > 0f ? w * (max / MathF.Sqrt(lengthSquared)) : w;
    }

    private static void PostStep(Rigidbody rb)
    {
        if (rb.body is not { } body)
        {
            return;
        }

        var snapped = false;
        if (rb.isKinematicApplied)
        {
            if (rb.hasMovePosition)
            {
                body.Position = rb.movePosition;
                body.Velocity = JVector.Zero;
                rb.hasMovePosition = false;
                snapped = true;
            }

            if (rb.hasMoveRotation)
            {
                body.Orientation = rb.moveRotation;
                body.AngularVelocity = JVector.Zero;
                rb.hasMoveRotation = false;
                snapped = true;
            }
        }
        else
        {
            EnforceConstraints(rb, body);
            var w = (Vector3)body.AngularVelocity;
            if (w.LengthSquared() > rb.maxAngularVelocity * rb.maxAngularVelocity)
            {
                body.AngularVelocity = ClampSpin(w, rb.maxAngularVelocity);
            }
        }

        if (rb.sleepRequested && !body.IsActive)
        {
            rb.sleepRequested = false;
        }

        rb.wakeRequested = false;

        var t = rb.Transform;
        if (!snapped && !body.IsActive && t.Version == rb.syncedVersion)
        {
            return;
        }

        t.Position = body.Position;
        t.Rotation = body.Orientation;
        rb.syncedVersion = t.Version;
        var attached = rb.colliders;
        for (var i = 0; i < attached.Count; i++)
        {
            attached[i].syncedVersion = attached[i].Transform.Version;
        }
    }

    /// <summary>Jitter's motion locks already hold the axes; this pins away the drift its position solver can leave.</summary>
    private static void EnforceConstraints(Rigidbody rb, JRigidBody body)
    {
        var k = rb.appliedConstraints;
        if (k == RigidbodyConstraints.None)
        {
            return;
        }

        if ((k & RigidbodyConstraints.FreezePosition) != 0)
        {
            Vector3 v = body.Velocity;
            Vector3 p = body.Position;
            var before = rb.preStepPosition;
            if ((k & RigidbodyConstraints.FreezePositionX) != 0)
            {
                v.X = 0f;
                p.X = before.X;
            }

            if ((k & RigidbodyConstraints.FreezePositionY) != 0)
            {
                v.Y = 0f;
                p.Y = before.Y;
            }

            if ((k & RigidbodyConstraints.FreezePositionZ) != 0)
            {
                v.Z = 0f;
                p.Z = before.Z;
            }

            body.Velocity = v;
            if (p != (Vector3)body.Position)
            {
                body.Position = p;
            }
        }

        if ((k & RigidbodyConstraints.FreezeRotation) != 0)
        {
            Vector3 w = body.AngularVelocity;
            if ((k & RigidbodyConstraints.FreezeRotationX) != 0)
            {
                w.X = 0f;
            }

            if ((k & RigidbodyConstraints.FreezeRotationY) != 0)
            {
                w.Y = 0f;
            }

            if ((k & RigidbodyConstraints.FreezeRotationZ) != 0)
            {
                w.Z = 0f;
            }

            body.AngularVelocity = w;
            if ((k & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            {
                body.Orientation = rb.preStepRotation;
            }
        }
    }

    // ---- contacts ----

    private void FindCollisions()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body is not { } body || rb.isKinematicApplied || body.Contacts.Count == 0)
            {
                continue;
            }

            foreach (var arbiter in body.Contacts)
            {
                // Bits 0-3: contacts valid now; bits 4-7: contacts the solver used this step. A body pushed at the
                // pusher's own speed breaks its contact by the end of every step, yet it was touched in it.
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & UsedOrValid) == 0)
                {
                    continue;
                }

                var a = OwnerOf(arbiter.Body1, data.Key.Key1) ?? OwnerOf(arbiter.Body2, data.Key.Key1);
                var b = OwnerOf(arbiter.Body2, data.Key.Key2) ?? OwnerOf(arbiter.Body1, data.Key.Key2);
                if (a is null || b is null || ReferenceEquals(a, b))
                {
                    continue;
                }

                // Nobody on either side listens for collisions: keeping the pair would be bookkeeping for no one,
                // and in a settled pile it is most of this layer's cost. A listener added later starts with an enter.
                if (((HooksOf(a) | HooksOf(b)) & ContactHooks.Collision) == 0)
                {
                    continue;
                }

                var pair = Touch(a, b, false);
                if (pair is not null && !pair.FilledFromArbiter)
                {
                    pair.FilledFromArbiter = true;
                    FillCollision(pair, arbiter, ref data);
                }
            }
        }
    }

    private static Collider? OwnerOf(JRigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].ShapeId == shapeId)
            {
                return (shapes[i] as IColliderShape)?.Owner;
            }
        }

        return null;
    }

    private void FindTriggerOverlaps()
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (trigger.shape is not { } shape || shape.RigidBody is not { } body)
            {
                continue;
            }

            var box = shape.WorldBoundingBox;
            queryHits.Clear();
            world.DynamicTree.Query(queryHits, in box);
            var orientation = body.Orientation;
            var position = body.Position;
            for (var h = 0; h < queryHits.Count; h++)
            {
                if (queryHits[h] is not IColliderShape cs || cs is not RigidBodyShape otherShape || otherShape.RigidBody is not { } otherBody)
                {
                    continue;
                }

                var other = cs.Owner;
                if (ReferenceEquals(other, trigger) || ReferenceEquals(otherBody, body)
                    || (trigger.attached is null && other.attached is null) || LayersIgnored(trigger, other))
                {
                    continue;
                }

                var otherOrientation = otherBody.Orientation;
                var otherPosition = otherBody.Position;
                if (NarrowPhase.Overlap(in shape, in otherShape, in orientation, in otherOrientation, in position, in otherPosition))
                {
                    Touch(trigger, other, true);
                }
            }
        }

        queryHits.Clear();
    }

    private bool LayersIgnored(Collider a, Collider b) =>
        anyIgnoredLayers && ignoredLayers[(a.GameObject.Layer * 32) + b.GameObject.Layer];

    private ContactPair? Touch(Collider a, Collider b, bool trigger)
    {
        if (a.id == 0 || b.id == 0)
        {
            return null;
        }

        if (a.id > b.id)
        {
            (a, b) = (b, a);
        }

        var key = ((long)a.id << 32) | (uint)b.id;
        if (trigger)
        {
            key = ~key;
        }

        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = a;
            pair.B = b;
            pair.IdA = a.id;
            pair.IdB = b.id;
            pair.IsTrigger = trigger;
            pair.Entered = false;
            pair.ForA.Collider = b;
            pair.ForB.Collider = a;
            pair.ForA.ClearContacts();
            pair.ForB.ClearContacts();
            pairs.Add(key, pair);
            pairList.Add(pair);
        }
        else if (pair.SeenStep == stepIndex)
        {
            return pair;
        }

        pair.SeenStep = stepIndex;
        pair.FilledFromArbiter = false;
        return pair;
    }

    private static void SetRelativeVelocity(ContactPair pair)
    {
        var velocityA = pair.A.attached?.preStepVelocity ?? Vector3.Zero;
        var velocityB = pair.B.attached?.preStepVelocity ?? Vector3.Zero;
        pair.ForA.RelativeVelocity = velocityB - velocityA;
        pair.ForB.RelativeVelocity = velocityA - velocityB;
    }

    private static void FillCollision(ContactPair pair, Arbiter arbiter, ref ContactData data)
    {
        SetRelativeVelocity(pair);
        pair.ForA.ClearContacts();
        pair.ForB.ClearContacts();

        // Jitter's normal points from Body1 to Body2; each side sees it pointing towards itself.
        var aIsBody1 = ReferenceEquals(pair.A.shape?.RigidBody, arbiter.Body1);
        Vector3 origin = arbiter.Body1.Position;
        var mask = data.UsageMask | (data.UsageMask >> 4);
        AddContact(pair, aIsBody1, origin, mask & ContactData.MaskContact0, in data.Contact0);
        AddContact(pair, aIsBody1, origin, mask & ContactData.MaskContact1, in data.Contact1);
        AddContact(pair, aIsBody1, origin, mask & ContactData.MaskContact2, in data.Contact2);
        AddContact(pair, aIsBody1, origin, mask & ContactData.MaskContact3, in data.Contact3);
    }

    private static void AddContact(ContactPair pair, bool aIsBody1, Vector3 origin, uint used, in ContactData.Contact contact)
    {
        if (used == 0)
        {
            return;
        }

        var point = origin + (Vector3)contact.RelativePosition1;
        Vector3 normal = contact.Normal;
        pair.ForA.AddContact(point, aIsBody1 ? -normal : normal);
        pair.ForB.AddContact(point, aIsBody1 ? normal : -normal);
    }

    private void DispatchContacts()
    {
        var anyEnded = false;

        // Hooks may enable, disable or create colliders; that never edits this list, only ids, which the next
        // step reads.
        var count = pairList.Count;
        for (var i = 0; i < count; i++)
        {
            var pair = pairList[i];
            var alive = pair.SeenStep == stepIndex && pair.A.id == pair.IdA && pair.B.id == pair.IdB;
            if (alive)
            {
                Dispatch(pair, pair.Entered ? KindStay : KindEnter);
                pair.Entered = true;
                continue;
            }

            anyEnded = true;
            pair.SeenStep = -1;
            if (pair.Entered)
            {
                pair.ForA.ClearContacts();
                pair.ForB.ClearContacts();
                Dispatch(pair, KindExit);
            }
        }

        if (!anyEnded)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < pairList.Count; read++)
        {
            var pair = pairList[read];
            if (pair.SeenStep == -1)
            {
                pairs.Remove(pair.Key);
                pair.Reset();
                pairPool.Push(pair);
                continue;
            }

            pairList[write++] = pair;
        }

        pairList.RemoveRange(write, pairList.Count - write);
    }

    private void Dispatch(ContactPair pair, int kind)
    {
        var wanted = pair.IsTrigger ? ContactHooks.Trigger : ContactHooks.Collision;
        if ((HooksOf(pair.A) & wanted) != 0)
        {
            Deliver(pair.A, pair.B, pair.ForA, pair.IsTrigger, kind);
        }

        if ((HooksOf(pair.B) & wanted) != 0)
        {
            Deliver(pair.B, pair.A, pair.ForB, pair.IsTrigger, kind);
        }
    }

    /// <summary>Hooks overridden on the collider's object and its body's object, re-read when their component lists change.</summary>
    private static int HooksOf(Collider c)
    {
        var bodyObject = c.attached is { } rb && !ReferenceEquals(rb.GameObject, c.GameObject) ? rb.GameObject : null;
        var count = c.GameObject.Components.Count + (bodyObject is null ? 0 : 1000 * bodyObject.Components.Count);
        if (count != c.hookCount || !ReferenceEquals(bodyObject, c.hookBodyObject))
        {
            c.hookCount = count;
            c.hookBodyObject = bodyObject;
            c.hookMask = ContactHooks.On(c.GameObject) | (bodyObject is null ? 0 : ContactHooks.On(bodyObject));
        }

        return c.hookMask;
    }

    private static void Deliver(Collider self, Collider other, Collision collision, bool trigger, int kind)
    {
        DeliverTo(self.GameObject, other, collision, trigger, kind);
        if (self.attached is { } rb && !ReferenceEquals(rb.GameObject, self.GameObject))
        {
            DeliverTo(rb.GameObject, other, collision, trigger, kind);
        }
    }

    private static void DeliverTo(GameObject target, Collider other, Collision collision, bool trigger, int kind)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsLive)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case KindEnter when trigger:
                        c.InvokeOnTriggerEnter(other);
                        break;
                    case KindStay when trigger:
                        c.InvokeOnTriggerStay(other);
                        break;
                    case KindExit when trigger:
                        c.InvokeOnTriggerExit(other);
                        break;
                    case KindEnter:
                        c.InvokeOnCollisionEnter(collision);
                        break;
                    case KindStay:
                        c.InvokeOnCollisionStay(collision);
                        break;
                    default:
                        c.InvokeOnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error("{0} in {1}.{2} on {3}: {4}", ex.GetType().Name, c.GetType().Name, HookName(trigger, kind), target.Path, ex);
            }
        }
    }

    private static string HookName(bool trigger, int kind) => (trigger, kind) switch
    {
        (true, KindEnter) => "OnTriggerEnter",
        (true, KindStay) => "OnTriggerStay",
        (true, _) => "OnTriggerExit",
        (false, KindEnter) => "OnCollisionEnter",
        (false, KindStay) => "OnCollisionStay",
        _ => "OnCollisionExit",
    };

    private bool AcceptRayProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs)
        {
            return false;
        }

        var c = cs.Owner;
        return c.id != 0 && (rayTriggers || !c.isTrigger) && (rayMask & (1 << c.GameObject.Layer)) != 0;
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if ((uint)index >= (uint)list.Count)
        {
            return;
        }

        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }

        list.RemoveAt(last);
    }

    /// <summary>
    /// Notes every pair the narrow phase finds touching. Arbiters alone miss a body struck and sent off within one
    /// step (its contact is gone by the time the step ends), and they outlive a real separation by a few steps.
    /// </summary>
    private sealed class NarrowPhaseRecorder(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb)
            {
                return true;
            }

            // Pairs nobody listens to are not tracked (see FindCollisions).
            if (((HooksOf(sa.Owner) | HooksOf(sb.Owner)) & ContactHooks.Collision) == 0)
            {
                return true;
            }

            var pair = owner.Touch(sa.Owner, sb.Owner, false);
            if (pair is not null)
            {
                // Jitter's normal points from shape A to shape B; each side sees it pointing towards itself.
                SetRelativeVelocity(pair);
                pair.ForA.ClearContacts();
                pair.ForB.ClearContacts();
                var aFirst = ReferenceEquals(pair.A, sa.Owner);
                Vector3 n = normal;
                Vector3 point = pointA;
                pair.ForA.AddContact(point, aFirst ? -n : n);
                pair.ForB.AddContact(point, aFirst ? n : -n);
            }

            return true;
        }
    }

    /// <summary>Keeps Jitter from building contacts the engine's rules exclude; triggers are tested separately.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
            {
                return false;
            }

            var a = sa.Owner;
            var b = sb.Owner;
            if (a.appliedKey.Trigger || b.appliedKey.Trigger || (!a.IsOnDynamicBody && !b.IsOnDynamicBody))
            {
                return false;
            }

            return !owner.LayersIgnored(a, b);
        }
    }
}
