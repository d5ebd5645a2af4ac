using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Glimmerfold.Engine.Physics;

// Jitter's own shape types, tagged with the collider they stand for, so every proxy handed back by the broad phase,
// a ray cast or an arbiter leads to its collider with one cast instead of a lookup.
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>What the narrow phase saw of this shape in the latest step (kept on the shape of the lower id of each pair).</summary>
    ref NarrowPhaseHits Hits { get; }
}

/// <summary>
/// The partners the narrow phase found touching one shape in one step, with its point and normal. Written inside
/// Jitter's step on an object the narrow phase has just read, so noting a hit costs no lookup; read after the step only
/// for the few pairs whose arbiter cannot tell on its own that they touched.
/// </summary>
internal struct NarrowPhaseHits
{
    /// <summary>Whether the shape's collider listened for collisions when the step began (read inside the step).</summary>
    public bool Listening;

    private int step;
    private int count;

    // A shape has a few partners at a time: those are kept on the shape itself, the rest in an array grown once.
    private InlineHits inline;
    private NarrowPhaseHit[]? overflow;

    public void Add(int stepIndex, ulong partner, Vector3 point, Vector3 normalAway)
    {
        if (step != stepIndex)
        {
            step = stepIndex;
            count = 0;
        }

        var hit = new NarrowPhaseHit(partner, point, normalAway);
        if (count < InlineHits.Length)
        {
            inline[count++] = hit;
            return;
        }

        var spill = count - InlineHits.Length;
        if (overflow is null || spill == overflow.Length)
        {
            Array.Resize(ref overflow, Math.Max(4, spill * 2));
        }

        overflow[spill] = hit;
        count++;
    }

    public readonly bool TryGet(int stepIndex, ulong partner, out NarrowPhaseHit hit)
    {
        if (step == stepIndex)
        {
            for (var i = 0; i < count; i++)
            {
                hit = i < InlineHits.Length ? inline[i] : overflow![i - InlineHits.Length];
                if (hit.Partner == partner)
                {
                    return true;
                }
            }
        }

        hit = default;
        return false;
    }

    [System.Runtime.CompilerServices.InlineArray(Length)]
    private struct InlineHits
    {
        public const int Length = 4;

        private NarrowPhaseHit element;
    }
}

/// <param name="Partner">The other shape's id.</param>
/// <param name="Point">The contact point on the shape of the lower id.</param>
/// <param name="NormalAway">The contact normal pointing from the shape of the lower id towards its partner.</param>
internal readonly record struct NarrowPhaseHit(ulong Partner, Vector3 Point, Vector3 NormalAway);

internal sealed class SphereColliderShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    private NarrowPhaseHits hits;

    public Collider Owner { get; } = owner;

    public ref NarrowPhaseHits Hits => ref hits;
}

internal sealed class BoxColliderShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    private NarrowPhaseHits hits;

    public Collider Owner { get; } = owner;

    public ref NarrowPhaseHits Hits => ref hits;
}

internal sealed class CapsuleColliderShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    private NarrowPhaseHits hits;

    public Collider Owner { get; } = owner;

    public ref NarrowPhaseHits Hits => ref hits;
}

internal sealed class OffsetColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    private NarrowPhaseHits hits;

    public Collider Owner { get; } = owner;

    public ref NarrowPhaseHits Hits => ref hits;
}
