using Jitter2.Dynamics;

namespace Glimmerfold.Engine.Physics;

/// <summary>Which hook a pair's report calls: the first step it touches, each later one, the first one it does not.</summary>
internal enum ContactKind
{
    Enter,
    Stay,
    Exit,
}

/// <summary>
/// Bookkeeping for two colliders that touch (or overlap, for triggers); pooled by the physics world. Each collider
/// keeps a small array of links to its pairs (<see cref="PairLink"/>), so finding the pair of two colliders scans a
/// few adjacent entries of the one with fewer pairs (a ball's handful of neighbours) instead of hashing ids.
/// </summary>
internal sealed class ContactPair
{
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();
    public Collider A = null!;
    public Collider B = null!;
    public int IdA;
    public int IdB;
    public bool IsTrigger;
    public bool Entered;
    public int SeenStep;

    // Jitter's arbiter of the two shapes, kept so a step reads it directly instead of searching the bodies' contacts
    // and then the pair. Jitter recycles arbiters: it counts as this pair's only while its key is still this one.
    public Arbiter? Arbiter;
    public ArbiterKey Key;
    public bool AOnBody1;

    // The step whose report still has its velocity and contacts to write (see Collision), or -1.
    public int PendingStep = -1;
    private PhysicsWorld? world;

    // Where this pair's link sits in A's and in B's array.
    private int linkInA = -1;
    private int linkInB = -1;

    /// <summary>
    /// The pair of <paramref name="a"/> and <paramref name="b"/> (a's id below b's) started while both had their
    /// current ids, or null. Pairs left from before a collider re-entered the world are skipped: they end at the next
    /// dispatch.
    /// </summary>
    public static ContactPair? Find(Collider a, Collider b, bool trigger)
    {
        var (from, to) = a.linkCount <= b.linkCount ? (a, b) : (b, a);
        var links = from.links;
        for (var i = 0; i < from.linkCount; i++)
        {
            ref var link = ref links[i];
            if (ReferenceEquals(link.Partner, to) && link.PartnerId == to.id && link.SelfId == from.id && link.Trigger == trigger)
            {
                return link.Pair;
            }
        }

        return null;
    }

    public void Start(PhysicsWorld owner, Collider a, Collider b, bool trigger)
    {
        world = owner;
        A = a;
        B = b;
        IdA = a.id;
        IdB = b.id;
        IsTrigger = trigger;
        Entered = false;
        ForA.Collider = b;
        ForB.Collider = a;
        ForA.ClearContacts();
        ForB.ClearContacts();
        ForA.Source = this;
        ForB.Source = this;
        linkInA = AddLink(a, new PairLink(b, this, a.id, b.id, trigger));
        linkInB = AddLink(b, new PairLink(a, this, b.id, a.id, trigger));
    }

    /// <summary>Unlinks the pair from both colliders and lets go of them, ready for the pool.</summary>
    public void End()
    {
        RemoveLink(A, linkInA);
        RemoveLink(B, linkInB);
        linkInA = linkInB = -1;
        A = null!;
        B = null!;
        ForA.Collider = null!;
        ForB.Collider = null!;
        Entered = false;
        Arbiter = null;
        PendingStep = -1;
    }

    /// <summary>The arbiter kept for this pair while Jitter still uses it for these two shapes, else null.</summary>
    public Arbiter? LiveArbiter
    {
        get
        {
            if (Arbiter is not { } arbiter)
            {
                return null;
            }

            var handle = arbiter.Handle;
            if (handle.IsZero || handle.Data.Key.Key1 != Key.Key1 || handle.Data.Key.Key2 != Key.Key2)
            {
                Arbiter = null;
                return null;
            }

            return arbiter;
        }
    }

    public void Keep(Arbiter arbiter)
    {
        Arbiter = arbiter;
        Key = arbiter.Handle.Data.Key;
        AOnBody1 = ReferenceEquals(A.attached?.body ?? A.staticBody, arbiter.Body1);
    }

    /// <summary>Writes the report's velocity and contacts now, if this step's report still lacks them.</summary>
    public void FillIfPending()
    {
        if (PendingStep >= 0 && world is { } w && PendingStep == w.StepIndex)
        {
            PendingStep = -1;
            w.Fill(this);
        }
    }

    private static int AddLink(Collider c, PairLink link)
    {
        if (c.linkCount == c.links.Length)
        {
            Array.Resize(ref c.links, Math.Max(4, c.links.Length * 2));
        }

        c.links[c.linkCount] = link;
        return c.linkCount++;
    }

    private static void RemoveLink(Collider c, int index)
    {
        var last = --c.linkCount;
        if (index != last)
        {
            var moved = c.links[last];
            c.links[index] = moved;
            if (ReferenceEquals(moved.Pair.A, c))
            {
                moved.Pair.linkInA = index;
            }
            else
            {
                moved.Pair.linkInB = index;
            }
        }

        c.links[last] = default;
    }
}

/// <summary>One entry of a collider's pairs: the partner and both ids as they were when the pair started.</summary>
internal readonly record struct PairLink(Collider Partner, ContactPair Pair, int SelfId, int PartnerId, bool Trigger);
