/*
 * Tests raycasts and sphere overlaps against known shapes, with the expected distances worked out
 * from their sizes. Several tests share the layout from BuildScene: a crate on layer 3 above a
 * ground slab, a trigger to the side and a ball far off. They query it without stepping first, so
 * colliders must be found as soon as they are created. The remaining tests build one collider each
 * to check movement, capsule axes and bounds taken from a mesh.
 */
using System.Numerics;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// A mask has one bit per layer. This one lets through layer 3, where the crate is, and its
    /// complement lets through everything else.
    /// </summary>
    private const int Layer3 = 1 << 3;

    /// <summary>
    /// The crate's top is at y = 6, 4 m below the ray's start, so a limit of 3.9 m just misses it.
    /// A direction of length 7 gives the same hit as a unit one, and a zero direction hits nothing.
    /// At x = 6 the ray meets the sensor first, or the ground when triggers are left out.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, bool, string?> Rays => new()
    {
        // origin, direction, max distance, layer mask, include triggers, expected hit
        { new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, true, "Crate" },
        { new Vector3(0f, 10f, 0f), -Vector3.UnitY * 7f, 100f, PhysicsWorld.AllLayers, true, "Crate" },
        { new Vector3(0f, 10f, 0f), -Vector3.UnitY, 3.9f, PhysicsWorld.AllLayers, true, null },
        { new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, ~Layer3, true, "Ground" },
        { new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, 0, true, null },
        { new Vector3(0f, 10f, 0f), Vector3.UnitY, 100f, PhysicsWorld.AllLayers, true, null },
        { new Vector3(6f, 10f, 0f), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, true, "Sensor" },
        { new Vector3(6f, 10f, 0f), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, false, "Ground" },
        { new Vector3(0f, 10f, 0f), Vector3.Zero, 100f, PhysicsWorld.AllLayers, true, null },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_hits_the_nearest_collider_on_the_mask(Vector3 origin, Vector3 direction, float max, int mask, bool triggers, string? expected)
    {
        using var scene = BuildScene();

        var hit = scene.Physics.Raycast(origin, direction, max, mask, out var info, triggers);

        Assert.Equal(expected is not null, hit);
        // On a miss the info must name no object, which is why the expected name is null in those
        // rows.
        Assert.Equal(expected, info.GameObject?.Name);
    }

    [Fact]
    public void Raycast_reports_point_normal_distance_and_body()
    {
        using var scene = BuildScene();

        // Starts a little off centre in Z, so that the hit point has a coordinate other than zero
        // to get right.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0.2f), -Vector3.UnitY, out var hit));

        Assert.Equal(4f, hit.Distance, 1e-3f); // crate top at y = 6
        Assert.Equal(6f, hit.Point.Y, 1e-3f);
        Assert.Equal(0.2f, hit.Point.Z, 1e-3f);
        Assert.True(hit.Normal.Y > 0.999f, $"normal {hit.Normal}");
        Assert.Same(scene.Runtime.FindObject("Crate")!.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, true, "Crate Ground Sensor")]
    [InlineData(PhysicsWorld.AllLayers, false, "Crate Ground")]
    [InlineData(Layer3, true, "Crate")]
    [InlineData(~Layer3, true, "Ground Sensor")]
    public void Overlap_sphere_finds_touching_colliders_by_mask(int mask, bool triggers, string expected)
    {
        using var scene = BuildScene();
        // Larger than the number of colliders in the scene, so the buffer cannot cut the result
        // short.
        var results = new Collider[8];

        // Reaches the crate (2.83 m away), the ground (2 m) and the sensor (2.5 m); the far ball is out of reach.
        var count = scene.Physics.OverlapSphereNonAlloc(new Vector3(3f, 2f, 0f), 3.2f, results, mask, triggers);

        // Both sides are sorted, because the test does not rely on the order in which overlaps are
        // returned.
        var names = results.Take(count).Select(c => c.GameObject.Name).Order(StringComparer.Ordinal);
        Assert.Equal(expected.Split(' ').Order(StringComparer.Ordinal), names);
        // The variant that returns an array must agree with the one that fills a buffer.
        Assert.Equal(count, scene.Physics.OverlapSphere(new Vector3(3f, 2f, 0f), 3.2f, mask, triggers).Length);
    }

    [Fact]
    public void Overlap_sphere_misses_nearby_but_separate_shapes()
    {
        using var scene = BuildScene();
        var list = new List<Collider>();

        // 0.4 m from the far ball's surface: the boxes overlap, the shapes do not.
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(20f, 5f, 1.1f), 0.2f, list));
        // The radii add up to 0.7 m. At 1.1 m from the ball's centre that leaves a gap, at 0.6 m
        // the spheres overlap by 0.1 m.
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(20f, 5f, 0.6f), 0.2f, list));
        Assert.Equal("Far", list[0].GameObject.Name);
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_found_at_its_new_place()
    {
        using var scene = new PhysicsTestScene();
        var (wall, _) = scene.Box("Wall", Vector3.Zero, Vector3.One);
        // A step with the wall at its old place first, so that the move has to update a collider
        // the world already knows.
        scene.Steps(1);

        wall.Transform.Position = new Vector3(10f, 0f, 0f);
        wall.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        scene.Steps(1);

        // The old place must be empty as well; a stale entry would still be hit here.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));
        Assert.True(scene.Physics.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(8f, hit.Distance, 1e-3f); // scaled to 4 m tall: top at y = 2
    }

    [Theory]
    [InlineData(0, 5f, 0f, 0f)]
    [InlineData(1, 0f, 5f, 0f)]
    [InlineData(2, 0f, 0f, 5f)]
    public void Capsules_lie_along_their_direction_axis(int axis, float x, float y, float z)
    {
        using var scene = new PhysicsTestScene();
        var obj = scene.Create("Capsule", Vector3.Zero);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Direction = axis;
        capsule.Radius = 0.5f;
        capsule.Height = 4f;

        // A ray from far out along the axis meets the cap 2 m from the centre.
        var origin = new Vector3(x, y, z);
        // The direction is 5 long, yet the distance comes back in metres: 5 less the 2 m to the
        // cap is 3. A capsule lying along another axis would be met at its 0.5 m radius, giving
        // 4.5.
        Assert.True(scene.Physics.Raycast(origin, -origin, out var hit));
        Assert.Equal(3f, hit.Distance, 1e-3f);
    }

    [Fact]
    public void Mesh_bounds_collider_takes_the_renderer_box_and_the_scale()
    {
        using var scene = new PhysicsTestScene();
        var obj = scene.Create("Pillar", Vector3.Zero);
        obj.AddComponent<Glimmerfold.Engine.Rendering.MeshRenderer>().mesh = Glimmerfold.Engine.Rendering.PrimitiveType.Cylinder; // 1 x 2 x 1
        obj.Transform.LocalScale = new Vector3(2f, 3f, 2f);
        // Added after the mesh and the scale are set, and given no size of its own: 1 x 2 x 1
        // scaled by (2, 3, 2) makes 2 x 6 x 2, so the top is at y = 3 and the side at x = 1.
        obj.AddComponent<MeshBoundsCollider>();

        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var top));
        Assert.Equal(7f, top.Distance, 1e-3f); // 6 m tall
        Assert.True(scene.Physics.Raycast(new Vector3(10f, 0f, 0f), -Vector3.UnitX, out var side));
        Assert.Equal(9f, side.Distance, 1e-3f); // 2 m wide
    }

    private static PhysicsTestScene BuildScene()
    {
        // Ownership passes to the caller, which disposes the scene.
        var scene = new PhysicsTestScene();
        scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var (crate, _) = scene.Box("Crate", new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f));
        crate.Layer = 3;
        var body = crate.AddComponent<Rigidbody>();
        // Gives the crate a body for the raycast to report, while gravity could not pull it from y
        // = 5 if a test were to step.
        body.IsKinematic = true;
        scene.Box("Sensor", new Vector3(6f, 2f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        scene.Ball("Far", new Vector3(20f, 5f, 0f), gravity: false);
        return scene;
    }
}
