namespace Glimmerfold.Engine.Physics;

/// <summary>Bookkeeping for two colliders that touch (or overlap, for triggers); pooled by the physics world.</summary>
internal sealed class ContactPair
{
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();
    public long Key;
    public Collider A = null!;
    public Collider B = null!;
    public int IdA;
    public int IdB;
    public bool IsTrigger;
    public bool Entered;
    public int SeenStep;
    public bool FilledFromArbiter;

    public void Reset()
    {
        A = null!;
        B = null!;
        ForA.Collider = null!;
        ForB.Collider = null!;
        Entered = false;
    }
}
