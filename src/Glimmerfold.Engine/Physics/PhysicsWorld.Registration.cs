/*
 * Keeps the Jitter world matched to the engine's colliders and rigidbodies. A registered
 * collider's shape sits on the nearest registered rigidbody at or above it, or else on a static
 * body of its own; Attach and Detach make and undo that link, and a rigidbody that enters or
 * leaves has the colliders concerned moved over. Attach and Rebuild record the key and placement
 * they applied, and SyncCollider compares against them to choose between doing nothing, moving a
 * static body, rebuilding the shape and changing owner. A non-zero id marks a registered collider,
 * a non-null body a registered rigidbody.
 */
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

// Colliders and bodies entering and leaving the world, the Jitter shapes built for them, and the colliders that
// code moved or edited brought back in line before each step.
public sealed partial class PhysicsWorld
{
    internal void Register(Rigidbody rb)
    {
        if (disposed || rb.body is not null)
        {
            return;
        }

        rb.ValidateMass();
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.BeginCollide += beginCollide;
        rb.world = this;
        // Must be set before the colliders are visited below, because FindOwner passes over a
        // rigidbody whose body is null.
        rb.body = body;
        rb.gravityPrimed = false;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.syncedVersion = rb.Transform.Version;
        // NaN equals nothing, itself included, so no real step length can match it.
        rb.appliedStep = float.NaN;
        ApplyMotionType(rb);
        ApplySettings(rb, Runtime?.Time.FixedDeltaTime ?? 0.02f);
        rb.TakePendingVelocity();

        // Colliders already enabled below this body were static (or belonged to a body further up) until now.
        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
        {
            if (c.id != 0)
            {
                // A collider with a nearer rigidbody finds the same owner as before and is left
                // alone. One with id 0 is skipped, as it looks for its owner when it registers.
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
        // Copied because Detach removes each collider from rb.colliders, which would break a loop
        // over that list. The copy also serves the second loop, when the list itself is empty.
        var orphans = rb.colliders.ToArray();
        foreach (var c in orphans)
        {
            Detach(c);
        }

        if (!disposed)
        {
            world.Remove(rb.body);
        }

        // Cleared before the orphans look for a new owner; otherwise FindOwner would hand them
        // straight back to this rigidbody.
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
                // Goes to the next rigidbody further up, or to a static body when there is none.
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
        // A collider that leaves and comes back gets a new id, so pairs that remember the old one
        // do not take it for the same stay in the world.
        c.id = nextColliderId++;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        Attach(c, FindOwner(c));

        // What a first contact needs, made as the collider enters: a pooled objective's first catch in the middle
        // of a run then allocates nothing.
        if (c.links.Length == 0)
        {
            c.links = new PairLink[4];
        }

        c.hookMask = c.listeners.Refresh(c);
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
        c.collisionListening = false;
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


    /// <summary>
    /// Walks up from the collider's own object, so a rigidbody on the same object wins over one on
    /// a parent. Null means the collider has to be static.
    /// </summary>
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
        // The shape test matters for a collider without an owner: null matches null, yet with no
        // shape it still has to be attached.
        if (ReferenceEquals(owner, c.attached) && c.shape is not null)
        {
            return;
        }

        Detach(c);
        Attach(c, owner);
    }

    private void Detach(Collider c)
    {
        // No shape means nothing is attached, so a second Detach does nothing.
        if (c.shape is null)
        {
            return;
        }

        FillPendingOf(c);
        if (c.attached is { } rb)
        {
            if (rb.body is { } body)
            {
                // Preserve leaves mass and inertia as they were when the shape goes.
                // SetMassInertia then works the inertia out from the remaining shapes for the mass
                // already applied, a step that kinematic bodies skip.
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

    /// <summary>
    /// Expects a detached collider: shape, attached and staticBody are overwritten without
    /// releasing what they held.
    /// </summary>
    private void Attach(Collider c, Rigidbody? owner)
    {
        var t = c.Transform;
        var key = c.ComputeKey(t.LossyScale);
        // Records what is about to be applied, so the next SyncCollider finds no difference and
        // returns at once.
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
            // A static collider has a body to itself, so the body carries the world position and
            // rotation and the shape stays at its origin.
            c.appliedLocalPosition = Vector3.Zero;
            c.appliedLocalRotation = Quaternion.Identity;
            c.shape = BuildShape(c, key, Vector3.Zero, Quaternion.Identity);
            var staticBody = world.CreateRigidBody();
            staticBody.Tag = c;
            staticBody.BeginCollide += beginCollide;
            staticBody.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            staticBody.MotionType = MotionType.Static;
            staticBody.Position = t.Position;
            staticBody.Orientation = t.Rotation;
            c.staticBody = staticBody;
        }
    }

    /// <summary>
    /// Checks before adding, so a collider is listed at most once however often its key is applied.
    /// </summary>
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
        var shape = BuildShapeOnly(c, key, localPosition, localRotation);
        ((IColliderShape)shape).Hits.Listening = c.collisionListening;
        return shape;
    }

    private static RigidBodyShape BuildShapeOnly(Collider c, in ShapeKey key, Vector3 localPosition, Quaternion localRotation)
    {
        Place(key, localPosition, localRotation, out var translation, out var rotation, out var plain, out var sphereLike);
        if (plain)
        {
            // A capsule too short to have a straight part falls through to the sphere, with its
            // radius taken from Dimensions.X.
            return key.Kind switch
            {
                ShapeKind.Box => new BoxColliderShape(c, key.Dimensions),
                ShapeKind.Capsule when !sphereLike => new CapsuleColliderShape(c, key.Dimensions.X, key.Dimensions.Y),
                _ => new SphereColliderShape(c, key.Dimensions.X),
            };
        }

        // Off-centre or turned shapes are built at the origin and wrapped, and the wrapper carries
        // the offset and rotation.
        RigidBodyShape inner = key.Kind switch
        {
            ShapeKind.Box => new BoxShape(key.Dimensions),
            ShapeKind.Capsule when !sphereLike => new CapsuleShape(key.Dimensions.X, key.Dimensions.Y),
            _ => new SphereShape(key.Dimensions.X),
        };
        return new OffsetColliderShape(c, inner, translation, JMatrix.CreateFromQuaternion(rotation));
    }

    /// <summary>
    /// Gives <paramref name="shape"/> (off its body) the size and placement <see cref="BuildShapeOnly"/> would build
    /// for <paramref name="key"/>, when it is already of the type that would be built; false, untouched, when not.
    /// </summary>
    private static bool Reshape(RigidBodyShape shape, in ShapeKey key, Vector3 localPosition, Quaternion localRotation)
    {
        Place(key, localPosition, localRotation, out var translation, out var rotation, out var plain, out var sphereLike);
        RigidBodyShape target = shape;
        // An offset placement needs the wrapper, and the size to change is then that of the shape
        // inside it. A centred box whose centre moves to (0, 1, 0) therefore returns false here
        // and gets a new shape, although it is still a box.
        if (!plain)
        {
            if (shape is not OffsetColliderShape offset)
            {
                return false;
            }

            target = offset.OriginalShape;
        }

        var fits = key.Kind switch
        {
            ShapeKind.Box => target is BoxShape,
            ShapeKind.Capsule when !sphereLike => target is CapsuleShape,
            _ => target is SphereShape,
        };
        // Checked before anything is written, so a refusal leaves the shape as it was.
        if (!fits || (plain && shape is OffsetColliderShape))
        {
            return false;
        }

        switch (target)
        {
            case BoxShape box:
                box.Size = key.Dimensions;
                break;
            case CapsuleShape capsule:
                capsule.Radius = key.Dimensions.X;
                capsule.Length = key.Dimensions.Y;
                break;
            case SphereShape sphere:
                sphere.Radius = key.Dimensions.X;
                break;
        }

        if (shape is OffsetColliderShape placed)
        {
            placed.Translation = translation;
            placed.Transformation = JMatrix.CreateFromQuaternion(rotation);
        }

        // What the narrow phase saw was of the old size; a fresh shape would start with nothing seen.
        ref var hits = ref ((IColliderShape)shape).Hits;
        // Listening is a setting and not something seen, so it has to survive the reset.
        var listening = hits.Listening;
        hits = default;
        hits.Listening = listening;
        return true;
    }

    private static void Place(in ShapeKey key, Vector3 localPosition, Quaternion localRotation, out Vector3 translation, out Quaternion rotation, out bool plain, out bool sphereLike)
    {
        // Jitter's capsule runs along Y. Axis 0 turns it a quarter about Z to lie along X, axis 2
        // a quarter about X to lie along Z, and other values leave it upright.
        var axisRotation = key.Kind == ShapeKind.Capsule
            ? key.Axis switch
            {
                0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
                2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                _ => Quaternion.Identity,
            }
            : Quaternion.Identity;
        // The right-hand factor applies first: the capsule is laid along its axis, then turned
        // with the collider. The centre below uses localRotation alone, as it is given in the
        // collider's own frame and not the turned capsule's.
        rotation = Quaternion.Normalize(localRotation * axisRotation);
        translation = localPosition + Vector3.Transform(key.Center, localRotation);
        // Plain means the shape can do without a wrapper: under a millionth of a unit from the
        // origin and practically unrotated. Abs is there because q and -q are the same rotation. A
        // capsule along X has W near 0.707, so it is wrapped even when centred.
        plain = translation.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;
        sphereLike = key.Kind == ShapeKind.Capsule && key.Dimensions.Y <= Collider.MinimumExtent;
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
            // Each pass carries the position one parent further up: scale, then rotate, then add
            // the local position. A child at (1, 0, 0) under a parent at (0, 1, 0) with scale 2
            // comes to (2, 1, 0).
            position = t.LocalPosition + Vector3.Transform(t.LocalScale * position, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
        }

        // The loop stops before the root, so its scale is applied here; with a root scale of 3,
        // (2, 1, 0) becomes (6, 3, 0). The root's rotation and position stay out, as the body
        // supplies them.
        position *= root.LossyScale;
    }


    private void SyncCollider(Collider c)
    {
        var t = c.Transform;
        var moved = t.Version != c.syncedVersion;
        var key = c.ComputeKey(t.LossyScale);
        // The key is compared even when the transform has not moved, because editing a collider's
        // fields need not change the transform's version.
        if (!moved && key == c.appliedKey)
        {
            return;
        }

        // Compares owners before any placement, since an offset from the old body means nothing on
        // a new one. Reattach records version and key itself, hence the early return.
        if (moved && !ReferenceEquals(FindOwner(c), c.attached))
        {
            Reattach(c);
            return;
        }

        c.syncedVersion = t.Version;
        if (c.attached is { } rb)
        {
            // On the rigidbody's own object the collider moves with the body and its local
            // placement stays zero, so only a changed key calls for work.
            if (ReferenceEquals(rb.GameObject, c.GameObject))
            {
                if (key != c.appliedKey)
                {
                    Rebuild(c, key, Vector3.Zero, Quaternion.Identity);
                }

                return;
            }

            RelativePlacement(t, rb.Transform, out var p, out var q);
            // The version also changes when just the body moved. The relative placement is then
            // the same as before, and nothing is rebuilt.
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
            // A static body is moved in place, after any rebuild, without touching its shape.
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            WakeTouching(body);
        }
    }

    /// <summary>
    /// Swaps or resizes the shape on the body the collider already has. It leaves syncedVersion
    /// alone, which SyncCollider has set by then.
    /// </summary>
    private void Rebuild(Collider c, in ShapeKey key, Vector3 localPosition, Quaternion localRotation)
    {
        var body = c.attached?.body ?? c.staticBody;
        if (body is null || c.shape is null)
        {
            return;
        }

        FillPendingOf(c);
        body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);

        // A collider that grows or moves on its body (an avatar that gets bigger) keeps its shape object: only a
        // change of kind makes a new one, so resizing makes nothing new in the middle of a run.
        var fresh = Reshape(c.shape, key, localPosition, localRotation) ? c.shape : BuildShape(c, key, localPosition, localRotation);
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

    /// <summary>
    /// Wakes the body and what it touches, so that something asleep on a collider that shrank or
    /// moved away can react. Static bodies are passed over on both sides.
    /// </summary>
    private static void WakeTouching(JRigidBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }

        foreach (var arbiter in body.Contacts)
        {
            // The body can be on either side of the arbiter, so the other one has to be picked by
            // comparison.
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static)
            {
                other.SetActivationState(true);
            }
        }
    }


    /// <summary>
    /// Removes without shifting the rest: the last item fills the gap and is told its new index.
    /// Taking index 1 out of 5 items puts item 4 in slot 1. List order is therefore not kept, and
    /// stored indexes stay right only if removals go through here.
    /// </summary>
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        // The unsigned comparison also catches -1, the index of an item that is not listed,
        // because it turns into a very large number.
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
}
