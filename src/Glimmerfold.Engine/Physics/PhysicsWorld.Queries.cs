/*
 * Answers two questions about the world's colliders: what a ray meets first, and which colliders a
 * sphere touches. The ray overloads end in the first Raycast, which stores the layer mask and
 * trigger choice in fields that AcceptRayProxy reads, then casts through the dynamic tree. The
 * sphere overloads end in the list version, which gathers tree proxies by bounding box, filters
 * them by layer and trigger, then runs an exact overlap test. Those fields, queryHits and
 * overlapScratch are shared between calls, so one query must finish before another starts.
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

// Ray casts and overlap queries against the physics world as it stands after the last step.
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        var length = direction.Length();
        // Written as negated comparisons so that NaN, which fails them, is turned away too. A
        // near-zero direction cannot be normalised; an infinite maxDistance is allowed and takes
        // its own overload below.
        if (!(length > 1e-8f) || !float.IsFinite(length) || !Rigidbody.IsFinite(origin) || !(maxDistance >= 0f))
        {
            return false;
        }

        // A unit direction makes lambda a distance in world units: (0, 3, 4) becomes (0, 0.6,
        // 0.8), and a lambda of 10 is a hit 10 units from the origin.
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
        // Emptied again so the shared list does not keep the found colliders alive between
        // queries.
        overlapScratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (up to its length) and returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 centre, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        overlapScratch.Clear();
        OverlapSphere(centre, radius, overlapScratch, layerMask, includeTriggers);
        // With 7 colliders touching and room for 4, the first 4 in tree order are written and 4 is
        // returned. Slots past the count keep their old contents.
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
        // The callers that pass overlapScratch have already cleared it. The list has to start
        // empty either way, since its Count is the return value.
        if (!ReferenceEquals(results, overlapScratch))
        {
            results.Clear();
        }

        if (!(radius >= 0f) || !float.IsFinite(radius) || !Rigidbody.IsFinite(centre))
        {
            return 0;
        }

        // The box only narrows the candidates: around a sphere of radius 2 its corners lie about
        // 3.46 from the centre, so a proxy found here may still miss the sphere.
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        queryHits.Clear();
        world.DynamicTree.Query(queryHits, in box);
        // A zero radius passes the check above and becomes a tiny sphere, which makes the query a
        // point test.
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


    private bool AcceptRayProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs)
        {
            return false;
        }

        var c = cs.Owner;
        // Bit n of the mask stands for layer n, so layer 3 needs the bit worth 8, and a mask of 0
        // accepts nothing. An id of 0 means the collider is not registered.
        return c.id != 0 && (rayTriggers || !c.isTrigger) && (rayMask & (1 << c.GameObject.Layer)) != 0;
    }
}
