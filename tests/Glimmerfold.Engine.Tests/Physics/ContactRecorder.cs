/*
 * Records the contact hooks called on its object so that physics tests can check which came, in
 * what order and from whom. Each hook hands its name to one of the two Record overloads, which
 * append to Events and update the Last fields. Count and Summary then read that list, relying on
 * the colon that Record puts after the kind.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Engine.Tests.Physics;

/// <summary>Writes every contact hook it receives as "Kind:OtherObject", in order.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<string> Events = [];
    /// <summary>
    /// The very object passed to the hook, not a copy of its values.
    /// </summary>
    public Collision? LastCollision;
    public System.Numerics.Vector3 LastNormal;
    public Rigidbody? LastOtherBody;
    public Collider? LastOtherCollider;

    /// <summary>
    /// The colon makes the match exact: "TriggerStay" counts those events, while "Trigger" alone
    /// counts none.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    /// <summary>The events with consecutive stays folded into one "Stay*" entry, for asserting the order.</summary>
    public string Summary(string prefix)
    {
        var folded = new List<string>();
        foreach (var e in Events.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)))
        {
            var kind = e[..e.IndexOf(':')];
            var entry = kind.EndsWith("Stay", StringComparison.Ordinal) ? kind + "*" : kind;
            // Only stays fold. Enter, Stay, Stay, Exit gives three entries, but two enters in a
            // row remain two, so a doubled enter or exit shows. Names are dropped, so adjacent
            // stays from different objects merge as well.
            if (folded.Count == 0 || folded[^1] != entry || !entry.EndsWith('*'))
            {
                folded.Add(entry);
            }
        }

        return string.Join(" ", folded);
    }

    protected override void OnCollisionEnter(Collision collision) => Record("CollisionEnter", collision);

    protected override void OnCollisionStay(Collision collision) => Record("CollisionStay", collision);

    protected override void OnCollisionExit(Collision collision) => Record("CollisionExit", collision);

    protected override void OnTriggerEnter(Collider other) => Record("TriggerEnter", other);

    protected override void OnTriggerStay(Collider other) => Record("TriggerStay", other);

    protected override void OnTriggerExit(Collider other) => Record("TriggerExit", other);

    private void Record(string kind, Collision collision)
    {
        Events.Add(kind + ":" + collision.GameObject.Name);
        LastCollision = collision;
        // Null when the other side has no rigid body, as with a static floor.
        LastOtherBody = collision.Rigidbody;
        LastOtherCollider = collision.Collider;
        // Without contact points the normal from an earlier event is kept.
        if (collision.ContactCount > 0)
        {
            LastNormal = collision.GetContact(0).Normal;
        }
    }

    private void Record(string kind, Collider other)
    {
        Events.Add(kind + ":" + other.GameObject.Name);
        // A trigger hook passes only a collider, so the collision, normal and body fields keep
        // their previous values.
        LastOtherCollider = other;
    }
}
