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
    // Room for the contacts of a busy field from the start: a game's touches come and go, and a new most-at-once
    // would otherwise grow these in the middle of a run.
    private const int ContactRoom = 32;

    private readonly List<ContactPair> pairList = new(ContactRoom);
    private readonly Stack<ContactPair> pairPool = MakePairPool();

    // Colliders that began listening for collisions at this step: what they already touch is looked up once.
    private readonly List<Collider> newlyListening = [];

    // Arbiters of pairs that ended while Jitter kept the arbiter: it may touch again without a new arbiter.
    private readonly List<LingeringArbiter> lingering = new(ContactRoom);

    private static Stack<ContactPair> MakePairPool()
    {
        var pool = new Stack<ContactPair>(ContactRoom);
        for (var i = 0; i < ContactRoom / 2; i++)
        {
            pool.Push(new ContactPair());
        }

        return pool;
    }

    /// <summary>Pairs currently touching or overlapping.</summary>
    public int ContactPairCount => pairList.Count;

    internal int StepIndex => stepIndex;

    /// <summary>
    /// Brings every collider in line with its transform and fields, and notes which listen for collisions: only pairs
    /// with a listener are kept, so a pile nobody listens to costs no contact work.
    /// </summary>
    private void PrepareColliders()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            SyncCollider(c);
            c.hookMask = c.listeners.Refresh(c);
            var listening = (c.hookMask & ContactHooks.Collision) != 0;
            if (listening != c.collisionListening)
            {
                c.collisionListening = listening;
                if (c.shape is IColliderShape shape)
                {
                    shape.Hits.Listening = listening;
                }

                if (listening)
                {
                    newlyListening.Add(c);
                }
            }
        }
    }

    /// <summary>
    /// Marks the collision pairs that touched in this step. A pair starts from a new arbiter (<see cref="OnBeginCollide"/>,
    /// raised inside the step), from a listener that arrived over something already touching, or from an arbiter Jitter
    /// kept after the pair ended; a pair goes on while its kept arbiter has a contact in use or the narrow phase saw
    /// the two shapes touch. Jitter keeps the arbiters of sleeping bodies as they were, so their pairs go on too.
    /// </summary>
    private void FindCollisions()
    {
        for (var i = 0; i < newlyListening.Count; i++)
        {
            ScanContactsOf(newlyListening[i]);
        }

        newlyListening.Clear();
        if (lingering.Count > 0)
        {
            CheckLingering();
        }

        var count = pairList.Count;
        for (var i = 0; i < count; i++)
        {
            var pair = pairList[i];
            if (pair.IsTrigger || pair.SeenStep == stepIndex)
            {
                continue;
            }

            var a = pair.A;
            var b = pair.B;
            if (a.id != pair.IdA || b.id != pair.IdB || ((a.hookMask | b.hookMask) & ContactHooks.Collision) == 0)
            {
                continue;
            }

            if (TouchedInStep(pair.LiveArbiter, a, b))
            {
                pair.SeenStep = stepIndex;
            }
        }
    }

    /// <summary>Raised by Jitter inside the step for both bodies of every new arbiter.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (!Owners(arbiter, out var a, out var b) || ((a.hookMask | b.hookMask) & ContactHooks.Collision) == 0)
        {
            return;
        }

        Touch(a, b, false)?.Keep(arbiter);
    }

    private void ScanContactsOf(Collider c)
    {
        if (c.id == 0 || c.shape is not { } shape || (c.attached?.body ?? c.staticBody) is not { } body || body.Contacts.Count == 0)
        {
            return;
        }

        var shapeId = shape.ShapeId;
        foreach (var arbiter in body.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            if ((key.Key1 != shapeId && key.Key2 != shapeId) || !Owners(arbiter, out var a, out var b)
                || ((a.hookMask | b.hookMask) & ContactHooks.Collision) == 0 || !TouchedInStep(arbiter, a, b))
            {
                continue;
            }

            Touch(a, b, false)?.Keep(arbiter);
        }
    }

    private void CheckLingering()
    {
        for (var i = lingering.Count - 1; i >= 0; i--)
        {
            var (arbiter, key, a, b, idA, idB) = lingering[i];
            var handle = arbiter.Handle;
            var gone = handle.IsZero || handle.Data.Key.Key1 != key.Key1 || handle.Data.Key.Key2 != key.Key2
                || a.id != idA || b.id != idB || ((a.hookMask | b.hookMask) & ContactHooks.Collision) == 0;
            if (!gone && TouchedInStep(arbiter, a, b))
            {
                Touch(a, b, false)?.Keep(arbiter);
                gone = true;
            }

            if (gone)
            {
                lingering[i] = lingering[^1];
                lingering.RemoveAt(lingering.Count - 1);
            }
        }
    }

    /// <summary>
    /// Whether the two touched in this step. An arbiter's contact bits cover most steps (bits 0-3: valid now; bits 4-7:
    /// used by the solver in this step, for a body pushed at the pusher's own speed, whose contact breaks by the end of
    /// every step), but a contact made and broken within a step without the solver using it leaves only the narrow
    /// phase's note.
    /// </summary>
    private bool TouchedInStep(Arbiter? arbiter, Collider a, Collider b) =>
        (arbiter is not null && (arbiter.Handle.Data.UsageMask & UsedOrValid) != 0) || NarrowPhaseHit(a, b, out _, out _);

    private bool NarrowPhaseHit(Collider a, Collider b, out NarrowPhaseHit hit, out bool aIsLow)
    {
        if (a.shape is not IColliderShape sa || b.shape is not IColliderShape sb)
        {
            hit = default;
            aIsLow = false;
            return false;
        }

        var idA = a.shape.ShapeId;
        var idB = b.shape.ShapeId;
        aIsLow = idA < idB;
        return aIsLow ? sa.Hits.TryGet(stepIndex, idB, out hit) : sb.Hits.TryGet(stepIndex, idA, out hit);
    }

    /// <summary>The colliders of an arbiter's two shapes; false when either has left or both are one.</summary>
    private static bool Owners(Arbiter arbiter, out Collider a, out Collider b)
    {
        var key = arbiter.Handle.Data.Key;
        a = OwnerOf(arbiter.Body1, key.Key1) ?? OwnerOf(arbiter.Body2, key.Key1)!;
        b = OwnerOf(arbiter.Body2, key.Key2) ?? OwnerOf(arbiter.Body1, key.Key2)!;
        return a is not null && b is not null && !ReferenceEquals(a, b);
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

    /// <summary>
    /// Writes the reports of <paramref name="c"/>'s pairs that a callback has not read yet, before Jitter drops the
    /// arbiters they would be read from.
    /// </summary>
    private static void FillPendingOf(Collider c)
    {
        for (var i = 0; i < c.linkCount; i++)
        {
            c.links[i].Pair.FillIfPending();
        }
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
            pair.Start(this, a, b, trigger);
            pairList.Add(pair);
        }
        else if (pair.SeenStep == stepIndex)
        {
            return pair;
        }

        pair.SeenStep = stepIndex;
        return pair;
    }

    /// <summary>
    /// Puts the pairs that began in this step in the order of their colliders' ids. They arrive in the order Jitter
    /// meets them, which follows its pair table, placed by a hash seeded afresh in every process: hooks heard in
    /// that order would replay a seeded run differently in the next process. A handful begin in most steps, so an
    /// insertion sort, which allocates nothing, is enough.
    /// </summary>
    private void OrderNewPairs(int first)
    {
        for (var i = first + 1; i < pairList.Count; i++)
        {
            var pair = pairList[i];
            var j = i - 1;
            while (j >= first && ComesBefore(pair, pairList[j]))
            {
                pairList[j + 1] = pairList[j];
                j--;
            }

            pairList[j + 1] = pair;
        }
    }

    private static bool ComesBefore(ContactPair x, ContactPair y) =>
        x.IdA != y.IdA ? x.IdA < y.IdA : x.IdB != y.IdB ? x.IdB < y.IdB : !x.IsTrigger && y.IsTrigger;

    private static void SetRelativeVelocity(ContactPair pair)
    {
        var velocityA = pair.A.attached?.preStepVelocity ?? Vector3.Zero;
        var velocityB = pair.B.attached?.preStepVelocity ?? Vector3.Zero;
        pair.ForA.RelativeVelocity = velocityB - velocityA;
        pair.ForB.RelativeVelocity = velocityA - velocityB;
    }

    /// <summary>A report's velocity and contacts, written when a callback first reads them.</summary>
    internal void Fill(ContactPair pair)
    {
        SetRelativeVelocity(pair);
        pair.ForA.ClearContacts();
        pair.ForB.ClearContacts();
        if (pair.LiveArbiter is { } arbiter)
        {
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & UsedOrValid) != 0)
            {
                FillCollision(pair, arbiter, ref data, pair.AOnBody1);
                return;
            }
        }

        if (NarrowPhaseHit(pair.A, pair.B, out var hit, out var aIsLow))
        {
            // The noted normal points away from the shape of the lower id; each side sees it pointing towards itself.
            var normalForA = aIsLow ? -hit.NormalAway : hit.NormalAway;
            pair.ForA.AddContact(hit.Point, normalForA);
            pair.ForB.AddContact(hit.Point, -normalForA);
        }
    }

    private static void FillCollision(ContactPair pair, Arbiter arbiter, ref ContactData data, bool aIsBody1)
    {
        // Jitter's normal points from Body1 to Body2; each side sees it pointing towards itself.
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
                if (!pair.IsTrigger)
                {
                    pair.PendingStep = stepIndex;
                }

                Dispatch(pair, pair.Entered ? ContactKind.Stay : ContactKind.Enter);
                pair.Entered = true;
                continue;
            }

            anyEnded = true;
            pair.SeenStep = -1;
            pair.PendingStep = -1;
            if (pair.Entered)
            {
                SetRelativeVelocity(pair);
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
                if (!pair.IsTrigger && pair.LiveArbiter is { } arbiter && pair.A.id == pair.IdA && pair.B.id == pair.IdB)
                {
                    lingering.Add(new LingeringArbiter(arbiter, pair.Key, pair.A, pair.B, pair.IdA, pair.IdB));
                }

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
        lingering.Clear();
        newlyListening.Clear();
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
    /// Notes every listened-to pair the narrow phase finds touching, on the shape of the lower id: most of what it
    /// sees is also in the arbiters after the step, so it only writes to an object the narrow phase has just read.
    /// </summary>
    private sealed class NarrowPhaseRecorder(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb)
            {
                return true;
            }

            // The flag sits on the shape, which the narrow phase has just read; the colliders may be far away in memory.
            ref var hitsA = ref sa.Hits;
            ref var hitsB = ref sb.Hits;
            if (!hitsA.Listening && !hitsB.Listening)
            {
                return true;
            }

            // Jitter's normal points from shape A to shape B.
            Vector3 n = normal;
            if (shapeA.ShapeId < shapeB.ShapeId)
            {
                hitsA.Add(owner.stepIndex, shapeB.ShapeId, pointA, n);
            }
            else
            {
                hitsB.Add(owner.stepIndex, shapeA.ShapeId, pointA, -n);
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

/// <summary>An arbiter Jitter kept after its pair ended, with the two colliders and their ids as they were then.</summary>
internal readonly record struct LingeringArbiter(Arbiter Arbiter, ArbiterKey Key, Collider A, Collider B, int IdA, int IdB);
