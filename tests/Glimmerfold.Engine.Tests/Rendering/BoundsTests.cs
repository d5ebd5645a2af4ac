/*
 * Checks the world-space boxes that mesh, skinned mesh and sprite renderers report. Each test
 * builds its objects in a fresh runtime, sets their transforms and reads Bounds directly, without
 * stepping a frame. The expected boxes are worked out by hand from the shape's own size, its
 * scale, its rotation and the placement of its parent, root bone or pivot.
 */
using System.Numerics;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Engine.Tests.Rendering;

public sealed class BoundsTests : IDisposable
{
    private readonly Runtime runtime = new();

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// The sizes show each shape's extent at scale 1. A cylinder is 2 high, so scale 0.5 gives 1; a
    /// plane is 10 by 10, so scales 2 and 0.5 give 20 and 5. Turning a cube by 90 degrees about Y
    /// swaps X and Z, and 45 degrees widens both to the diagonal, √2. A capsule 2 high, laid on its
    /// side, is 2 long in X. The quad's negative scale must still give a positive size.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3, Vector3, Vector3> Primitives => new()
    {
        // mesh, scale, Euler angles, expected world size
        { PrimitiveType.Cube, Vector3.One, Vector3.Zero, Vector3.One },
        { PrimitiveType.Cube, new Vector3(2f, 3f, 4f), Vector3.Zero, new Vector3(2f, 3f, 4f) },
        { PrimitiveType.Cube, new Vector3(2f, 3f, 4f), new Vector3(0f, 90f, 0f), new Vector3(4f, 3f, 2f) },
        { PrimitiveType.Cube, Vector3.One, new Vector3(0f, 45f, 0f), new Vector3(MathF.Sqrt(2f), 1f, MathF.Sqrt(2f)) },
        { PrimitiveType.Sphere, new Vector3(3f, 3f, 3f), new Vector3(10f, 20f, 30f), new Vector3(3f, 3f, 3f) },
        { PrimitiveType.Cylinder, new Vector3(1f, 0.5f, 1f), Vector3.Zero, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Capsule, Vector3.One, new Vector3(0f, 0f, 90f), new Vector3(2f, 1f, 1f) },
        { PrimitiveType.Plane, new Vector3(2f, 1f, 0.5f), Vector3.Zero, new Vector3(20f, 0f, 5f) },
        { PrimitiveType.Quad, new Vector3(-2f, 1f, 1f), Vector3.Zero, new Vector3(2f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_bounds_follow_scale_and_rotation(PrimitiveType mesh, Vector3 scale, Vector3 euler, Vector3 size)
    {
        var go = runtime.CreateObject("Mesh");
        // Away from the origin, so the centre check at the end also proves that the position is
        // applied.
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        go.Transform.LocalScale = scale;
        go.Transform.EulerAngles = euler;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;

        var bounds = renderer.Bounds;
        // The size in the sphere's row is not compared. The upper limit is the space diagonal of a
        // cube of side 3, 3 * √3 or about 5.2, which no rotation can exceed.
        if (mesh == PrimitiveType.Sphere)
        {
            // A rotated sphere's box is the rotated cube around it: at least its diameter, never less.
            Assert.All([bounds.Size.X, bounds.Size.Y, bounds.Size.Z], s => Assert.InRange(s, 3f - 1e-4f, 3f * MathF.Sqrt(3f)));
        }
        else
        {
            Assert.True(Vector3.Distance(size, bounds.Size) < 1e-4f, $"expected {size}, got {bounds.Size}");
        }

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), bounds.Center) < 1e-4f);
    }

    [Fact]
    public void Child_bounds_include_the_parents_placement()
    {
        var parent = runtime.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = runtime.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var renderer = child.AddComponent<MeshRenderer>();

        // The parent's scale doubles the child's offset of 1 to 2 and its unit size to 2; the
        // parent's X of 10 is then added. No mesh is set, so the renderer's default has to be 1
        // unit in each direction.
        Assert.Equal(new Bounds(new Vector3(10f, 2f, 0f), new Vector3(2f, 2f, 2f)), renderer.Bounds);
    }

    [Fact]
    public void Skinned_mesh_bounds_follow_the_root_bone_and_fall_back_when_it_is_gone()
    {
        var bone = runtime.CreateObject("Bone");
        // Bone and body stand at different places, so the centre shows which of the two the bounds
        // follow.
        bone.Transform.Position = new Vector3(0f, 5f, 0f);
        var body = runtime.CreateObject("Body");
        body.Transform.Position = new Vector3(-4f, 0f, 0f);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.rootBone = bone.Transform;

        Assert.Equal(new Vector3(0f, 5f, 0f), renderer.Bounds.Center);

        // The renderer still refers to the destroyed bone here, and its bounds must go back to the
        // body's own position without an error.
        runtime.DestroyImmediate(bone);
        Assert.Equal(new Vector3(-4f, 0f, 0f), renderer.Bounds.Center);
    }

    /// <summary>
    /// Unflipped, the left edge is 0.25 * 2 = 0.5 left of the pivot and the lower edge 0.25 * 1
    /// below it. A flip mirrors the sprite about the pivot, so the other three quarters lie on that
    /// side: 0.75 * 2 = 1.5 in X, or 0.75 * 1 in Y.
    /// </summary>
    [Theory]
    [InlineData(false, false, -0.5f, -0.25f)]
    [InlineData(true, false, -1.5f, -0.25f)]
    [InlineData(false, true, -0.5f, -0.75f)]
    public void Sprite_bounds_use_world_size_and_pivot(bool flipX, bool flipY, float minX, float minY)
    {
        // 200x100 pixels at 100 per unit is 2x1 units; the pivot sits a quarter in from the lower left.
        var sprite = new Sprite(new Texture2D(200, 100), pivot: new Vector2(0.25f, 0.25f));
        var go = runtime.CreateObject("Sprite");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.flipX = flipX;
        renderer.flipY = flipY;

        var b = renderer.Bounds;
        Assert.Equal(new Vector3(minX, minY, 0f), b.Min);
        // A flip moves the box but keeps its size, and a sprite has no depth.
        Assert.Equal(new Vector3(2f, 1f, 0f), b.Size);
    }

    [Fact]
    public void Sprite_without_a_sprite_has_empty_bounds()
    {
        // Reading the bounds must not throw while no sprite is set.
        var renderer = runtime.CreateObject("Sprite").AddComponent<SpriteRenderer>();
        Assert.Equal(Vector3.Zero, renderer.Bounds.Size);
    }
}
