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

// Contacts: pairs found by Jitter's narrow phase and arbiters (collisions) and by overlap tests (triggers), compared
// with the previous step, and the hooks they call. Per-contact work follows references from Jitter's shapes to their
// colliders and from colliders to their pairs, never a table lookup.
public sealed partial class PhysicsWorld
{
    private readonly List<ContactPair> pairList = [];
    private readonly Stack<ContactPair> pairPool = new();
    private readonly List<JRigidBody> listeningBodies = [];

    /// <summary>Pairs currently touching or overlapping.</summary>
    public int ContactPairCount => pairList.Count;

    /// <summary>
    /// Brings every collider in line with its transform and fields, and notes which listen for collisions: those are
    /// the only ones whose contacts are looked at in this step, so a pile nobody listens to costs no contact work.
    /// </summary>
    private void PrepareColliders()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].listensForCollisions = false;
        }

        listeningBodies.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            SyncCollider(c);
            c.hookMask = c.listeners.Refresh(c);
            if ((c.hookMask & ContactHooks.Collision) == 0)
            {
                continue;
            }

            if (c.attached is { body: { } body } rb)
            {
                if (!rb.listensForCollisions)
                {
                    rb.listensForCollisions = true;
                    listeningBodies.Add(body);
                }
            }
            else if (c.staticBody is { } staticBody)
            {
                listeningBodies.Add(staticBody);
            }
        }
    }

    private static bool ListensForCollisions(JRigidBody body) => body.Tag switch
    {
        Rigidbody rb => rb.listensForCollisions,
        Collider c => (c.hookMask & ContactHooks.Collision) != 0,
        _ => false,
    };

    private void FindCollisions()
    {
        for (var i = 0; i < listeningBodies.Count; i++)
        {
            var body = listeningBodies[i];
            if (body.Contacts.Count == 0)
            {
                continue;
            }

            foreach (var arbiter in body.Contacts)
            {
                // Every arbiter is listed on both of its bodies: take it from Body1 when that one listens too.
                if (!ReferenceEquals(arbiter.Body1, body) && ListensForCollisions(arbiter.Body1))
                {
                    continue;
                }

                // Bits 0-3: contacts valid now; bits 4-7: contacts the solver used this step. A body pushed at the
                // pusher's own speed breaks its contact by the end of every step, yet it was touched in it.
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & UsedOrValid) == 0)
                {
                    continue;
                }

                var a = OwnerOf(arbiter.Body1, data.Key.Key1);
                var aOnBody1 = a is not null;
                a ??= OwnerOf(arbiter.Body2, data.Key.Key1);
                var b = OwnerOf(arbiter.Body2, data.Key.Key2) ?? OwnerOf(arbiter.Body1, data.Key.Key2);
                if (a is null || b is null || ReferenceEquals(a, b))
                {
                    continue;
                }

                // A body with one listening collider brings the contacts of its others too; nobody hears those.
                // Pairs nobody listens to are not kept: a listener added later starts with an enter.
                if (((a.hookMask | b.hookMask) & ContactHooks.Collision) == 0)
                {
                    continue;
                }

                var pair = Touch(a, b, false);
                if (pair is not null && !pair.FilledFromArbiter)
                {
                    pair.FilledFromArbiter = true;
                    FillCollision(pair, arbiter, ref data, ReferenceEquals(pair.A, a) == aOnBody1);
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

    /// <summary>Marks the pair as touching in this step, starting it if it is new; null when either side has left the world.</summary>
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

        var pair = ContactPair.Find(a, b, trigger);
        if (pair is null)
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.Start(a, b, trigger);
            pairList.Add(pair);
        }
        else if (pair.SeenStep == stepIndex)
        {
            return pair;
        }

        pair.SeenStep = stepIndex;
        pair.FilledFromArbiter = false;
        pair.HasNarrowPhaseContact = false;
        return pair;
    }

    private static void SetRelativeVelocity(ContactPair pair)
    {
        var velocityA = pair.A.attached?.preStepVelocity ?? Vector3.Zero;
        var velocityB = pair.B.attached?.preStepVelocity ?? Vector3.Zero;
        pair.ForA.RelativeVelocity = velocityB - velocityA;
        pair.ForB.RelativeVelocity = velocityA - velocityB;
    }

    private static void FillCollision(ContactPair pair, Arbiter arbiter, ref ContactData data, bool aIsBody1)
    {
        SetRelativeVelocity(pair);
        pair.ForA.ClearContacts();
        pair.ForB.ClearContacts();

        // Jitter's normal points from Body1 to Body2; each side sees it pointing towards itself.
        Vector3 origin = arbiter.Body1.Position;
        var mask = data.UsageMask | (data.UsageMask >> 4);
        AddContact(pair, aIsBody1, origin, mask & ContactData.MaskContact0, in data.Contact0);
        AddContact(pair, aIsBody1, origin, mask & ContactData.MaskContact1, in data.Contact1);
        AddContact(pair, aIsBody1, origin, mask & ContactData.MaskContact2, in data.Contact2);
        AddContact(pair, aIsBody1, origin, mask & ContactData.MaskContact3, in data.Contact3);
    }

    private static void FillFromNarrowPhase(ContactPair pair)
    {
        SetRelativeVelocity(pair);
        pair.ForA.ClearContacts();
        pair.ForB.ClearContacts();
        pair.ForA.AddContact(pair.NarrowPhasePoint, pair.NarrowPhaseNormalForA);
        pair.ForB.AddContact(pair.NarrowPhasePoint, -pair.NarrowPhaseNormalForA);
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
                if (pair.HasNarrowPhaseContact && !pair.FilledFromArbiter)
                {
                    FillFromNarrowPhase(pair);
                }

                Dispatch(pair, pair.Entered ? ContactKind.Stay : ContactKind.Enter);
                pair.Entered = true;
                continue;
            }

            anyEnded = true;
            pair.SeenStep = -1;
            if (pair.Entered)
            {
                pair.ForA.ClearContacts();
                pair.ForB.ClearContacts();
                Dispatch(pair, ContactKind.Exit);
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
                pair.End();
                pairPool.Push(pair);
                continue;
            }

            pairList[write++] = pair;
        }

        pairList.RemoveRange(write, pairList.Count - write);
    }

    private void ClearPairs()
    {
        foreach (var pair in pairList)
        {
            pair.End();
        }

        pairList.Clear();
        pairPool.Clear();
    }

    private static void Dispatch(ContactPair pair, ContactKind kind)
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

    /// <summary>Hooks overridden on the collider's object and its body's object, as they are now (see <see cref="ContactListeners"/>).</summary>
    private static int HooksOf(Collider c) => c.hookMask = c.listeners.Refresh(c);

    private static void Deliver(Collider self, Collider other, Collision collision, bool trigger, ContactKind kind)
    {
        // The caller has just refreshed the lists: an earlier hook of this dispatch may have changed components.
        var targets = trigger ? self.listeners.Trigger : self.listeners.Collision;
        for (var i = 0; i < targets.Length; i++)
        {
            var c = targets[i];
            if (!c.IsLive)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactKind.Enter when trigger:
                        c.InvokeOnTriggerEnter(other);
                        break;
                    case ContactKind.Stay when trigger:
                        c.InvokeOnTriggerStay(other);
                        break;
                    case ContactKind.Exit when trigger:
                        c.InvokeOnTriggerExit(other);
                        break;
                    case ContactKind.Enter:
                        c.InvokeOnCollisionEnter(collision);
                        break;
                    case ContactKind.Stay:
                        c.InvokeOnCollisionStay(collision);
                        break;
                    default:
                        c.InvokeOnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error("{0} in {1}.{2} on {3}: {4}", ex.GetType().Name, c.GetType().Name, HookName(trigger, kind), c.GameObject.Path, ex);
            }
        }
    }

    private static string HookName(bool trigger, ContactKind kind) => (trigger, kind) switch
    {
        (true, ContactKind.Enter) => "OnTriggerEnter",
        (true, ContactKind.Stay) => "OnTriggerStay",
        (true, _) => "OnTriggerExit",
        (false, ContactKind.Enter) => "OnCollisionEnter",
        (false, ContactKind.Stay) => "OnCollisionStay",
        _ => "OnCollisionExit",
    };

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
            if (((sa.Owner.hookMask | sb.Owner.hookMask) & ContactHooks.Collision) == 0)
            {
                return true;
            }

            // Only noted here, inside Jitter's step: the arbiter read after the step replaces it with the full
            // manifold when there is one, so the collision objects are written once.
            var pair = owner.Touch(sa.Owner, sb.Owner, false);
            if (pair is not null)
            {
                // Jitter's normal points from shape A to shape B; each side sees it pointing towards itself.
                Vector3 n = normal;
                pair.NarrowPhasePoint = pointA;
                pair.NarrowPhaseNormalForA = ReferenceEquals(pair.A, sa.Owner) ? -n : n;
                pair.HasNarrowPhaseContact = true;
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
