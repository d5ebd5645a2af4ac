using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Rendering;

/// <summary>
/// A view into the world from the object's transform, looking along its forward (+Z), up along its up.
/// Screen points are pixels of the game view (origin bottom-left, y up) as sized on the runtime's input;
/// viewport points are 0..1 within this camera's <see cref="rect"/>; a point's z is its distance along the view.
/// Scene data fills the public fields; code reads the clamped properties, so a bad value in a file cannot break
/// the projection.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    public const float MinFieldOfView = 0.01f;
    public const float MaxFieldOfView = 179f;
    public const float MinOrthographicSize = 1e-4f;
    public const float MinNearClip = 1e-3f;

    public bool orthographic;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float orthographicSize = 5f;

    public float nearClip = 0.3f;

    public float farClip = 1000f;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit n set: objects on render layer n are drawn. -1 draws everything.</summary>
    public int cullingMask = -1;

    /// <summary>Draw order among cameras: lower first, so higher ones paint over.</summary>
    public float depth;

    public ViewportRect rect = ViewportRect.Full;

    public float FieldOfView
    {
        get => ClampFieldOfView(fieldOfView);
        set => fieldOfView = ClampFieldOfView(value);
    }

    public float OrthographicSize
    {
        get => ClampOrthographicSize(orthographicSize);
        set => orthographicSize = ClampOrthographicSize(value);
    }

    /// <summary>Perspective needs a positive near plane; orthographic may start behind the camera.</summary>
    public float NearClip
    {
        get
        {
            var n = float.IsFinite(nearClip) ? nearClip : 0.3f;
            return orthographic ? n : MathF.Max(MinNearClip, n);
        }
    }

    public float FarClip
    {
        get
        {
            var f = float.IsFinite(farClip) ? farClip : 1000f;
            return MathF.Max(f, NearClip + 0.01f);
        }
    }

    public ViewportRect Rect => rect.Sanitized();

    public int ScreenWidth => Math.Max(1, Runtime.Input.ScreenWidth);

    public int ScreenHeight => Math.Max(1, Runtime.Input.ScreenHeight);

    /// <summary>This camera's area of the game view in pixels: x, y (bottom-left), width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            var r = Rect;
            float w = ScreenWidth, h = ScreenHeight;
            return new Vector4(r.X * w, r.Y * h, r.Width * w, r.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Z / p.W;
        }
    }

    /// <summary>World to camera space (camera space: +X right, +Y up, +Z forward; the object's scale is ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space for row vectors (v * M), with depth from -1 at the near plane to 1 at the far plane
    /// and w = view distance for perspective. The camera space is left-handed, so no axis is mirrored.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip, a = Aspect;
            var depthScale = (f + n) / (f - n);
            if (orthographic)
            {
                var s = OrthographicSize;
                return new Matrix4x4(
                    1f / (s * a), 0, 0, 0,
                    0, 1f / s, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -depthScale, 1);
            }

            var cot = 1f / MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
            return new Matrix4x4(
                cot / a, 0, 0, 0,
                0, cot, 0, 0,
                0, 0, depthScale, 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public bool SeesLayer(int layer) => (uint)layer < 32u && (cullingMask & (1 << layer)) != 0;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        var half = HalfExtentsAt(v.Z);
        return new Vector3(((v.X / half.X) + 1f) * 0.5f, ((v.Y / half.Y) + 1f) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point under a viewport point at <c>viewport.Z</c> along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtentsAt(viewport.Z);
        var local = new Vector3(((viewport.X * 2f) - 1f) * half.X, ((viewport.Y * 2f) - 1f) * half.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + (viewport.X * p.Z), p.Y + (viewport.Y * p.W), viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3((screen.X - p.X) / p.Z, (screen.Y - p.Y) / p.W, screen.Z);
    }

    /// <summary>From the near plane through the screen point (z of the input is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(viewport with { Z = NearClip });
        var direction = orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    /// <summary>Whether any part of the box can be inside the view volume (conservative at the frustum's corners).</summary>
    public bool IntersectsFrustum(Bounds bounds) => IntersectsFrustum(ViewProjectionMatrix, bounds);

    /// <summary>Frustum test against a view-projection matrix of this class's convention (row vectors, depth -1..1).</summary>
    public static bool IntersectsFrustum(in Matrix4x4 m, Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;

        // Each plane is the w column plus or minus the x, y or z column of the combined matrix.
        return Inside(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41, c, e)
            && Inside(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41, c, e)
            && Inside(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42, c, e)
            && Inside(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42, c, e)
            && Inside(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43, c, e)
            && Inside(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43, c, e);
    }

    public static float ClampFieldOfView(float degrees) =>
        float.IsNaN(degrees) ? MinFieldOfView : Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView);

    public static float ClampOrthographicSize(float size) =>
        float.IsNaN(size) ? MinOrthographicSize : Math.Clamp(size, MinOrthographicSize, float.MaxValue);

    protected override void OnEnable() => Runtime.AddCamera(this);

    protected override void OnDisable() => Runtime.RemoveCamera(this);

    private static bool Inside(float a, float b, float c, float d, Vector3 centre, Vector3 extents) =>
        (a * centre.X) + (b * centre.Y) + (c * centre.Z) + d + (MathF.Abs(a) * extents.X) + (MathF.Abs(b) * extents.Y) + (MathF.Abs(c) * extents.Z) >= 0f;

    // Half the view's width and height at a distance along it, in world units.
    private Vector2 HalfExtentsAt(float distance)
    {
        var a = Aspect;
        if (orthographic)
        {
            var s = OrthographicSize;
            return new Vector2(s * a, s);
        }

        // A point in the camera's own plane has no screen position; keep the maths finite rather than infinite.
        var d = MathF.Abs(distance) < 1e-6f ? MathF.CopySign(1e-6f, distance) : distance;
        var h = d * MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        return new Vector2(h * a, h);
    }
}
