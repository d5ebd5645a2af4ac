/*
 * Checks world and local placement, reparenting, Euler angles and the refusal of unusable values
 * on Transform, along with the default tag of an object. The tests set one side of a value, such
 * as a world position, and read the other side back through a rotated and scaled parent. Results
 * that went through rotation are compared within small tolerances, as float rounding shifts the
 * last digits.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void World_and_local_values_round_trip_under_a_rotated_scaled_parent()
    {
        var parent = host.Runtime.CreateObject("Parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.Runtime.CreateObject("Child", parent).Transform;

        // The parent scales (1, 0, 0) to (2, 0, 0), turns it to (0, 0, -2) and adds its own (1, 2,
        // 3), which gives the world position (1, 2, 1).
        child.LocalPosition = new Vector3(1, 0, 0);

        // Left-handed, Y up: a quarter turn about Y takes +X to -Z.
        AssertNear(new Vector3(1, 2, 1), child.Position);
        // Right is a direction of length one, so the parent's scale of 2 does not show in it.
        AssertNear(new Vector3(0, 0, -1), child.Right);

        child.Position = new Vector3(5, -1, 2);
        AssertNear(new Vector3(5, -1, 2), child.Position);
        AssertNear(child.InverseTransformPoint(child.Position), Vector3.Zero);
        AssertNear(parent.TransformPoint(child.LocalPosition), child.Position);

        child.Rotation = Mathx.Euler(10, 20, 30);
        Assert.True(Mathx.Angle(Mathx.Euler(10, 20, 30), child.Rotation) < 0.01f);
        // The child's own scale was never set, so its world scale is the parent's.
        AssertNear(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void Set_parent_keeps_the_world_placement_unless_asked_not_to()
    {
        var parent = host.Runtime.CreateObject("Parent").Transform;
        parent.Position = new Vector3(-3, 1, 4);
        parent.EulerAngles = new Vector3(30, 45, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var obj = host.Runtime.CreateObject("Obj").Transform;
        obj.Position = new Vector3(1, 1, 1);
        obj.EulerAngles = new Vector3(0, 10, 0);
        var worldRot = obj.Rotation;

        obj.SetParent(parent);
        AssertNear(new Vector3(1, 1, 1), obj.Position);
        Assert.True(Mathx.Angle(worldRot, obj.Rotation) < 0.01f);
        // Keeping a world scale of one under a parent scaled by 2 means that the local scale had
        // to become one half.
        AssertNear(Vector3.One, obj.LossyScale);
        Assert.Same(parent, obj.Parent);

        var local = obj.LocalPosition;
        // With false the local values stay as they are, so without a parent the old local position
        // becomes the world position.
        obj.SetParent(null, false);
        AssertNear(local, obj.Position);
        Assert.Contains(obj.GameObject, host.Runtime.Scenes.ActiveScene!.RootObjects);

        // A cycle is refused.
        parent.SetParent(obj);
        // The parent now hangs under obj, so this call would close a loop. It logs one error and
        // leaves both parent links as they were.
        obj.SetParent(parent);
        Assert.Same(obj, parent.Parent);
        Assert.Null(obj.Parent);
        Assert.Single(host.Log.Errors);
        host.Log.Clear();
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 10f, 20f)]
    [InlineData(89.9f, 200f, 100f)]
    [InlineData(45f, 370f, -720f)]
    [InlineData(359.99f, 0f, 0f)]
    [InlineData(180f, 0f, 0f)]
    public void Euler_angles_read_back_in_range_and_describe_the_same_rotation(float x, float y, float z)
    {
        var t = host.Runtime.CreateObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var e = t.EulerAngles;
        foreach (var a in new[] { e.X, e.Y, e.Z })
        {
            Assert.InRange(a, 0f, 359.99999f);
        }

        // Compares rotations, not the numbers, since several sets of angles describe one rotation:
        // 370 degrees reads back as 10, and (180, 0, 0) equals (0, 180, 180).
        Assert.True(Mathx.Angle(Mathx.Euler(x, y, z), Mathx.Euler(e)) < 0.05f, $"read back {e}");
    }

    [Fact]
    public void A_zero_or_broken_rotation_keeps_the_old_one_and_any_other_is_normalised()
    {
        var t = host.Runtime.CreateObject("T", host.Runtime.CreateObject("P").Transform).Transform;
        // Starts from a turn other than identity, so that a refused value falling back to identity
        // would be noticed.
        t.LocalRotation = Mathx.Euler(0, 45, 0);
        var before = t.Rotation;
        // The default quaternion is all zeros, not identity. It has no length to normalise by, so
        // it counts as no rotation.
        t.LocalRotation = default;
        t.Rotation = default;
        t.Rotation = new Quaternion(float.NaN, 0, 0, 1);
        t.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(before, t.Rotation);
        Assert.Equal(Vector3.Zero, t.Position);

        // Any other quaternion is taken as the rotation it stands for, of unit length.
        var scaled = Mathx.Euler(10, 20, 30) * 3f;
        t.LocalRotation = scaled;
        Assert.Equal(1f, t.LocalRotation.Length(), 5);
        Assert.True(Mathx.Angle(Mathx.Euler(10, 20, 30), t.LocalRotation) < 0.01f);
        t.Rotation = scaled;
        Assert.Equal(1f, t.Rotation.Length(), 5);
        Assert.True(Mathx.Angle(Mathx.Euler(10, 20, 30), t.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Tags_are_never_empty(string? tag)
    {
        var obj = host.Runtime.CreateObject("T");
        Assert.Equal("Untagged", obj.Tag);
        // Sets a real tag first, so that the return to "Untagged" must come from the null or empty
        // assignment.
        obj.Tag = "Player";
        Assert.True(obj.CompareTag("Player"));
        obj.Tag = tag!;
        Assert.Equal("Untagged", obj.Tag);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
