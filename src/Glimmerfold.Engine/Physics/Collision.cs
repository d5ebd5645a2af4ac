using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Physics;

/// <summary>
/// A contact between two colliders, seen from the side that receives it. The physics world reuses one instance per
/// touching pair and side, so read it inside the callback rather than keeping it.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;

    // Held inline, not in an array of its own. Written when first read in a callback, not for every touching pair:
    // most listeners only look at the other side's object.
    private ContactPointBuffer contacts;
    private Vector3 relativeVelocity;
    private int contactCount;

    /// <summary>The pair whose report this is, while its velocity and contacts are still to be written.</summary>
    internal ContactPair? Source;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other side's velocity minus the receiver's, taken before the step that produced the contact.</summary>
    public Vector3 RelativeVelocity
    {
        get
        {
            Source?.FillIfPending();
            return relativeVelocity;
        }

        internal set => relativeVelocity = value;
    }

    public int ContactCount
    {
        get
        {
            Source?.FillIfPending();
            return contactCount;
        }
    }

    public ReadOnlySpan<ContactPoint> Contacts => ((ReadOnlySpan<ContactPoint>)contacts)[..ContactCount];

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void ClearContacts() => contactCount = 0;

    internal void AddContact(Vector3 point, Vector3 normal)
    {
        if (contactCount < MaxContacts)
        {
            contacts[contactCount++] = new ContactPoint(point, normal);
        }
    }
}

[System.Runtime.CompilerServices.InlineArray(Collision.MaxContacts)]
internal struct ContactPointBuffer
{
    private ContactPoint element;
}
