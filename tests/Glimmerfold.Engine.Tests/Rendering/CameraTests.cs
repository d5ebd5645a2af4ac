/*
 * Checks the camera's conversions between world, screen, viewport and ray, its handling of bad
 * settings, and the choice of main camera with what it makes visible. MakeCamera places a camera
 * in a fresh runtime and by default tags it as the main one, which the visibility tests depend on.
 * Four theories share the Placements rows, so each conversion is tried in perspective and
 * orthographic views and at several angles. Unless a test sets another screen size, the expected
 * pixels are for a screen 1080 wide and 1920 high.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly Runtime runtime = new();

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Each world point lies in front of its camera, as a perspective division needs a positive
    /// depth. A positive X angle looks down: in the fifth row, 90 degrees from a height of 20 puts
    /// the ground 20 units ahead.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> Placements => new()
    {
        // orthographic, camera position, camera Euler angles, world point
        { false, Vector3.Zero, Vector3.Zero, new Vector3(1f, 2f, 10f) },
        { false, new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f), new Vector3(-3f, 0f, 4f) },
        { false, new Vector3(5f, 1f, 2f), new Vector3(10f, 200f, 30f), new Vector3(2f, -1f, -8f) },
        { true, Vector3.Zero, Vector3.Zero, new Vector3(1f, 2f, 10f) },
        { true, new Vector3(0f, 20f, 0f), new Vector3(90f, 0f, 0f), new Vector3(3f, 0f, -2f) },
        { true, new Vector3(-4f, 3f, 7f), new Vector3(-20f, 135f, 5f), new Vector3(0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void World_to_screen_and_back_at_its_depth_is_the_same_point(bool ortho, Vector3 position, Vector3 euler, Vector3 world)
    {
        var cam = MakeCamera(ortho, position, euler);

        // The result carries the depth in z, which is what makes the way back unique; x and y
        // alone would only give a ray.
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        AssertNear(world, back, 1e-3f);

        var viewport = cam.WorldToViewportPoint(world);
        AssertNear(world, cam.ViewportToWorldPoint(viewport), 1e-3f);
        // The tolerances follow the units: pixels run into the thousands, while viewport values
        // run from 0 to 1.
        AssertNear(screen, cam.ViewportToScreenPoint(viewport), 1e-2f);
        AssertNear(viewport, cam.ScreenToViewportPoint(screen), 1e-5f);

        // z is the distance along the view direction.
        Assert.Equal(Vector3.Dot(world - position, cam.Transform.Forward), screen.Z, 3);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Projection_matrix_agrees_with_the_point_conversions(bool ortho, Vector3 position, Vector3 euler, Vector3 world)
    {
        // The backend draws with the matrices and the game picks with the conversions: they must be the same view.
        var cam = MakeCamera(ortho, position, euler);
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewProjectionMatrix);
        // The division by W gives the perspective; in an orthographic view W is 1 and nothing
        // changes.
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var viewport = cam.WorldToViewportPoint(world);
        // Maps the clip range -1..1 to the viewport's 0..1, so the middle, 0, becomes 0.5.
        Assert.Equal((ndc.X + 1f) * 0.5f, viewport.X, 3);
        Assert.Equal((ndc.Y + 1f) * 0.5f, viewport.Y, 3);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Screen_centre_ray_points_along_forward_from_the_near_plane(bool ortho, Vector3 position, Vector3 euler, Vector3 world)
    {
        // The shared rows supply a world point that this test has no use for.
        _ = world;
        var cam = MakeCamera(ortho, position, euler);
        var ray = cam.ScreenPointToRay(new Vector2(cam.ScreenWidth / 2f, cam.ScreenHeight / 2f));
        AssertNear(cam.Transform.Forward, ray.Direction, 1e-4f);
        // The ray starts on the near plane, not at the camera's position, in both kinds of view.
        AssertNear(position + (cam.Transform.Forward * cam.NearClip), ray.Origin, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Ray_through_a_screen_point_passes_through_the_world_points_under_it(bool ortho, Vector3 position, Vector3 euler, Vector3 world)
    {
        var cam = MakeCamera(ortho, position, euler);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(screen);
        // Projects the point onto the ray to find the nearest place on it, which works as a
        // distance only for a direction of length 1. If the ray missed the point, GetPoint would
        // land beside it.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        AssertNear(world, ray.GetPoint(along), 1e-3f);
    }

    [Fact]
    public void Plus_x_is_screen_right_and_plus_y_is_screen_up_when_looking_along_plus_z()
    {
        // A square screen has aspect 1, so the 90 degrees hold across the width as well as the
        // height.
        runtime.Input.ScreenWidth = 1000;
        runtime.Input.ScreenHeight = 1000;
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90f;

        // At distance 1 a 90 degree view spans -1..1, so these land on the edges of the view.
        AssertNear(new Vector3(1000f, 500f, 1f), cam.WorldToScreenPoint(new Vector3(1f, 0f, 1f)), 1e-2f);
        AssertNear(new Vector3(500f, 1000f, 1f), cam.WorldToScreenPoint(new Vector3(0f, 1f, 1f)), 1e-2f);

        // Turned around, world +X is on the left.
        cam.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        // The point is again at distance 1 and on the edge, now the left one at about pixel 0; the
        // margin of 1 allows for rounding.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 0f, -1f)).X < 1f);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        var cam = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        cam.orthographicSize = 5f;
        // The depth of 3 has no effect on x and y in an orthographic view. A height of 5, equal to
        // the size, has to land on the top edge.
        var top = cam.WorldToScreenPoint(new Vector3(0f, 5f, 3f));
        Assert.Equal(1920f, top.Y, 2);
        // Half the width is half the height times the aspect: 5 * 1080 / 1920 = 2.8125 units.
        var right = cam.WorldToScreenPoint(new Vector3(5f * 1080f / 1920f, 0f, 3f));
        Assert.Equal(1080f, right.X, 2);
    }

    [Fact]
    public void Viewport_is_relative_to_the_camera_rect()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // On the 1080 by 1920 screen this rect covers x from 540 to 1080 and y from 480 to 1440,
        // so viewport (0, 0) and (1, 1) are those corners.
        cam.rect = new ViewportRect(0.5f, 0.25f, 0.5f, 0.5f);
        AssertNear(new Vector3(540f, 480f, 2f), cam.ViewportToScreenPoint(new Vector3(0f, 0f, 2f)), 1e-3f);
        AssertNear(new Vector3(1080f, 1440f, 0f), cam.ViewportToScreenPoint(new Vector3(1f, 1f, 0f)), 1e-3f);
        // (810 - 540) / 540 and (960 - 480) / 960 are both 0.5. The depth of 7 passes through
        // unchanged.
        AssertNear(new Vector3(0.5f, 0.5f, 7f), cam.ScreenToViewportPoint(new Vector3(810f, 960f, 7f)), 1e-5f);
        // The aspect comes from the rect's pixels, not from the whole screen; the two happen to be
        // equal here.
        Assert.Equal(540f / 960f, cam.Aspect, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(-30f)]
    [InlineData(180f)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_field_of_view_from_data_still_gives_a_finite_projection(float fov)
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // The field takes the value as it is, so the property must bring it into range when read.
        // NaN needs its own care, since it fails every ordinary range comparison.
        cam.fieldOfView = fov;
        Assert.InRange(cam.FieldOfView, Camera.MinFieldOfView, Camera.MaxFieldOfView);
        AssertFinite(cam.ProjectionMatrix);
        AssertFinite(cam.WorldToScreenPoint(new Vector3(1f, 1f, 5f)));

        // Written through the property, the value must already be in range when it is stored in
        // the field.
        cam.FieldOfView = fov;
        Assert.InRange(cam.fieldOfView, Camera.MinFieldOfView, Camera.MaxFieldOfView);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(-2f)]
    public void Bad_orthographic_size_or_clip_planes_still_give_a_finite_projection(float value)
    {
        var cam = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        cam.orthographicSize = value;
        Assert.True(cam.OrthographicSize > 0f);
        AssertFinite(cam.ProjectionMatrix);
        AssertFinite(cam.ScreenToWorldPoint(new Vector3(10f, 10f, 1f)));

        // The clip planes are checked in perspective. Both get the same value, and a projection
        // divides by the distance between them, so the properties must keep far beyond near.
        cam.orthographic = false;
        cam.nearClip = value;
        cam.farClip = value;
        Assert.True(cam.NearClip > 0f);
        Assert.True(cam.FarClip > cam.NearClip);
        AssertFinite(cam.ProjectionMatrix);
    }

    [Fact]
    public void Main_camera_is_the_first_live_tagged_camera()
    {
        Assert.Null(runtime.MainCamera);

        var untagged = MakeCamera(false, Vector3.Zero, Vector3.Zero, tag: null);
        Assert.Null(runtime.MainCamera);

        var first = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // Two tagged cameras are live, and the one created first wins.
        Assert.Same(first, runtime.MainCamera);

        // Disabling the component takes a camera out of the choice, and so does deactivating its
        // object further down.
        first.Enabled = false;
        Assert.Same(second, runtime.MainCamera);

        second.GameObject.SetActive(false);
        Assert.Null(runtime.MainCamera);

        // A tag given after creation counts at once. This camera was made before the other two,
        // but they are out of the running by now.
        untagged.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(untagged, runtime.MainCamera);

        runtime.DestroyImmediate(untagged.GameObject);
        Assert.Null(runtime.MainCamera);
        Assert.DoesNotContain(untagged, runtime.Cameras);
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: -1 has all bits set, 1 &lt;&lt; 5 only bit 5, and ~(1
    /// &lt;&lt; 5) all but that one. int.MinValue has only bit 31, the sign bit, so a test for
    /// "greater than zero" instead of "not zero" would miss layer 31.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 31, true)]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(1 << 5, 5, true)]
    [InlineData(~(1 << 5), 5, false)]
    [InlineData(int.MinValue, 31, true)]
    public void Culling_mask_selects_render_layers(int mask, int layer, bool seen)
    {
        // The cube at the origin is then straight ahead, so the mask alone decides whether it is
        // visible.
        var cam = MakeCamera(false, new Vector3(0f, 0f, -10f), Vector3.Zero);
        cam.cullingMask = mask;
        Assert.Equal(seen, cam.SeesLayer(layer));

        var cube = runtime.CreateObject("Cube");
        cube.Layer = layer;
        var renderer = cube.AddComponent<MeshRenderer>();
        Assert.Equal(seen, renderer.IsVisible);
    }

    /// <summary>
    /// In the last two rows the cube reaches 0.5 to each side. At x = 4 its near edge is at 3.5,
    /// outside the half width of about 3.4 at its back face, 10.5 units away. At x = 3.6 the edge
    /// is at 3.1 and falls inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 0f, -20f, false)] // behind the camera
    [InlineData(0f, 0f, 2000f, false)] // beyond the far plane
    [InlineData(4.0f, 0f, 0f, false)] // just beside the view
    [InlineData(3.6f, 0f, 0f, true)] // only an edge pokes into the view
    public void Visibility_follows_the_main_camera_frustum(float x, float y, float z, bool visible)
    {
        // 60 degrees over 10 units: the view is 11.55 high and 6.5 wide at the cube's depth.
        MakeCamera(false, new Vector3(0f, 0f, -10f), Vector3.Zero);
        var cube = runtime.CreateObject("Cube");
        cube.Transform.Position = new Vector3(x, y, z);
        var renderer = cube.AddComponent<MeshRenderer>();
        Assert.Equal(visible, renderer.IsVisible);
    }

    [Fact]
    public void Nothing_is_visible_without_a_main_camera_or_when_disabled()
    {
        var renderer = runtime.CreateObject("Cube").AddComponent<MeshRenderer>();
        // Without a main camera the answer is false, not an error.
        Assert.False(renderer.IsVisible);

        MakeCamera(false, new Vector3(0f, 0f, -10f), Vector3.Zero);
        Assert.True(renderer.IsVisible);
        renderer.Enabled = false;
        Assert.False(renderer.IsVisible);
        // A disabled renderer also leaves the runtime's list, not only the visible set.
        Assert.DoesNotContain(renderer, runtime.Renderers);
    }

    /// <summary>
    /// The camera is the main one by default, unless an earlier tagged camera is still live. Pass a
    /// null tag for one that must not be chosen.
    /// </summary>
    private Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler, string? tag = Camera.MainCameraTag)
    {
        var go = runtime.CreateObject("Camera");
        if (tag is not null)
        {
            go.Tag = tag;
        }

        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        return cam;
    }

    /// <summary>
    /// A NaN in either vector makes the distance NaN, the comparison false and the assertion fail,
    /// so bad numbers cannot slip through.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertFinite(Vector3 v) =>
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"not finite: {v}");

    /// <summary>
    /// Checks entry by entry, so that a failure names the row and column at fault.
    /// </summary>
    private static void AssertFinite(Matrix4x4 m)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.True(float.IsFinite(m[r, c]), $"matrix entry [{r},{c}] is {m[r, c]}");
            }
        }
    }
}
