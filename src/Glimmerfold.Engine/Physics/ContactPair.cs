namespace Glimmerfold.Engine.Physics;

/// <summary>Which hook a pair's report calls: the first step it touches, each later one, the first one it does not.</summary>
internal enum ContactKind
{
    Enter,
    Stay,
    Exit,
}

/// <summary>
/// Bookkeeping for two colliders that touch (or overlap, for triggers); pooled by the physics world. Each pair is
/// linked into both colliders' lists of pairs, so finding the pair of two colliders walks the shorter of the two
/// lists (a ball's handful of neighbours) rather than hashing ids.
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
    public bool FilledFromArbiter;

    private ContactPair? nextOfA;
    private ContactPair? previousOfA;
    private ContactPair? nextOfB;
    private ContactPair? previousOfB;

    /// <summary>
    /// The pair of <paramref name="a"/> and <paramref name="b"/> (a's id below b's) started while both had their
    /// current ids, or null. Pairs left from before a collider re-entered the world are skipped: they end at the next
    /// dispatch.
    /// </summary>
    public static ContactPair? Find(Collider a, Collider b, bool trigger)
    {
        var from = a.pairCount <= b.pairCount ? a : b;
        for (var p = from.firstPair; p is not null; p = p.NextOf(from))
        {
            if (ReferenceEquals(p.A, a) && ReferenceEquals(p.B, b) && p.IsTrigger == trigger && p.IdA == a.id && p.IdB == b.id)
            {
                return p;
            }
        }

        return null;
    }

    public void Start(Collider a, Collider b, bool trigger)
    {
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

        previousOfA = null;
        nextOfA = a.firstPair;
        a.firstPair?.SetPreviousOf(a, this);
        a.firstPair = this;
        a.pairCount++;

        previousOfB = null;
        nextOfB = b.firstPair;
        b.firstPair?.SetPreviousOf(b, this);
        b.firstPair = this;
        b.pairCount++;
    }

    /// <summary>Unlinks the pair from both colliders and lets go of them, ready for the pool.</summary>
    public void End()
    {
        Unlink(A, previousOfA, nextOfA);
        Unlink(B, previousOfB, nextOfB);
        nextOfA = previousOfA = nextOfB = previousOfB = null;
        A = null!;
        B = null!;
        ForA.Collider = null!;
        ForB.Collider = null!;
        Entered = false;
    }

    private static void Unlink(Collider c, ContactPair? previous, ContactPair? next)
    {
        if (previous is null)
        {
            c.firstPair = next;
        }
        else
        {
            previous.SetNextOf(c, next);
        }

        next?.SetPreviousOf(c, previous);
        c.pairCount--;
    }

    private ContactPair? NextOf(Collider c) => ReferenceEquals(A, c) ? nextOfA : nextOfB;

    private void SetNextOf(Collider c, ContactPair? value)
    {
        if (ReferenceEquals(A, c))
        {
            nextOfA = value;
        }
        else
        {
            nextOfB = value;
        }
    }

    private void SetPreviousOf(Collider c, ContactPair? value)
    {
        if (ReferenceEquals(A, c))
        {
            previousOfA = value;
        }
        else
        {
            previousOfB = value;
        }
    }
}
