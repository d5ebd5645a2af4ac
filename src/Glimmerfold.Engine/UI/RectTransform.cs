using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed relative to its parent's rectangle. The anchors are fractions of the
/// parent rectangle (min = max pins a point, apart they stretch); <see cref="anchoredPosition"/> is the pivot's
/// offset from the anchor reference point and <see cref="sizeDelta"/> is the size beyond the anchors' span.
/// The object's own <see cref="Transform"/> stays the plain hierarchy: its local scale and rotation (about the
/// pivot) affect drawing and hit-testing, and its local X/Y add to the anchored position in parent canvas units.
/// The five placement fields are properties that tell the UI pass when they change; set a whole vector
/// (<c>rt.sizeDelta = new Vector2(w, rt.sizeDelta.Y)</c>).
/// </summary>
public sealed class RectTransform : Component
{
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public Vector2 anchorMin { get; set => LayoutField.Set(this, ref field, value); } = new(0.5f, 0.5f);

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public Vector2 anchorMax { get; set => LayoutField.Set(this, ref field, value); } = new(0.5f, 0.5f);

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public Vector2 pivot { get; set => LayoutField.Set(this, ref field, value); } = new(0.5f, 0.5f);

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public Vector2 anchoredPosition { get; set => LayoutField.Set(this, ref field, value); }

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public Vector2 sizeDelta { get; set => LayoutField.Set(this, ref field, value); } = new(100f, 100f);

    /// <summary>The fields and layout state the UI pass saw last, so it lays out only what changed.</summary>
    internal UiLayoutState LayoutState { get; } = new();

    /// <summary>How many corners <see cref="GetWorldCorners(Span{Vector2})"/> fills.</summary>
    public const int CornerCount = 4;

    public Vector2 Size => LocalRect.Size;

    public float Width => LocalRect.Width;

    public float Height => LocalRect.Height;

    /// <summary>The rectangle relative to this object's own pivot (the pivot is the origin).</summary>
    public UiRect LocalRect
    {
        get
        {
            Resolve(Transform, out _, out var rect, out _);
            return rect;
        }
    }

    /// <summary>
    /// The rectangle in canvas units, measured from the bottom-left corner of the parent's rectangle, before this
    /// object's own rotation and scale.
    /// </summary>
    public UiRect Rect
    {
        get
        {
            var parentRect = ParentRect(Transform, out _, out _);
            Compute(parentRect, out var pivotPos, out var local);
            var offset = pivotPos + LocalOffset(Transform) - parentRect.Min;
            return new UiRect(offset.X + local.X, offset.Y + local.Y, local.Width, local.Height);
        }
    }

    /// <summary>Local (pivot-origin) coordinates to canvas units, including every ancestor's placement.</summary>
    public Matrix3x2 LocalToCanvasMatrix
    {
        get
        {
            Resolve(Transform, out var m, out _, out _);
            return m;
        }
    }

    /// <summary>Local coordinates to screen pixels (bottom-left origin, y up).</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            Resolve(Transform, out var m, out _, out var canvas);
            return m * Matrix3x2.CreateScale(ScaleOf(canvas, Runtime));
        }
    }

    /// <summary>The bounding box of the (possibly rotated) rectangle in screen pixels.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Resolve(Transform, out var m, out var rect, out var canvas);
            return Bounds(rect, m * Matrix3x2.CreateScale(ScaleOf(canvas, Runtime)));
        }
    }

    /// <summary>The root canvas this object is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            Resolve(Transform, out _, out _, out var canvas);
            return canvas;
        }
    }

    /// <summary>Corners in canvas units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < CornerCount)
        {
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        }

        Resolve(Transform, out var m, out var rect, out _);
        corners[0] = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m);
    }

    public Vector2[] GetWorldCorners()
    {
        var corners = new Vector2[CornerCount];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Whether a screen point lies inside the rectangle, honouring rotation and scale.</summary>
    public bool Contains(Vector2 screenPoint) =>
        ScreenToLocal(screenPoint, out var local) && LocalRect.Contains(local);

    /// <summary>Screen pixels to this rectangle's pivot-origin coordinates; false when the placement is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        if (Matrix3x2.Invert(LocalToScreenMatrix, out var inverse))
        {
            localPoint = Vector2.Transform(screenPoint, inverse);
            return true;
        }

        localPoint = default;
        return false;
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect(Transform, out _, out _).Size;
        if (axis == 0)
        {
            sizeDelta = sizeDelta with { X = size - (parentSize.X * (anchorMax.X - anchorMin.X)) };
        }
        else
        {
            sizeDelta = sizeDelta with { Y = size - (parentSize.Y * (anchorMax.Y - anchorMin.Y)) };
        }
    }

    /// <summary>Places the pivot and rectangle within a parent rectangle given in the parent's own coordinates.</summary>
    public void Compute(UiRect parentRect, out Vector2 pivotPosition, out UiRect localRect)
    {
        var parentSize = parentRect.Size;
        var aMin = Sanitize(anchorMin, 0.5f);
        var aMax = Sanitize(anchorMax, 0.5f);
        var piv = Sanitize(pivot, 0.5f);
        var size = (parentSize * (aMax - aMin)) + Sanitize(sizeDelta, 0f);
        var reference = parentRect.Min + (parentSize * (aMin + ((aMax - aMin) * piv)));
        pivotPosition = reference + Sanitize(anchoredPosition, 0f);
        localRect = new UiRect(-piv.X * size.X, -piv.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Bounding box of a local rectangle under a transform.</summary>
    public static UiRect Bounds(UiRect rect, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m);
        var b = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        var c = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>
    /// The placement of any object of a UI tree: its local-to-canvas matrix, its rectangle (pivot origin) and
    /// the root canvas. Objects without a rect transform pass their parent's placement through.
    /// </summary>
    public static void Resolve(Transform t, out Matrix3x2 localToCanvas, out UiRect rect, out Canvas? canvas)
    {
        var root = RootCanvasOn(t);
        if (root is not null)
        {
            localToCanvas = Matrix3x2.Identity;
            var size = root.Size;
            rect = new UiRect(0f, 0f, size.X, size.Y);
            canvas = root;
            return;
        }

        var parentRect = ParentRect(t, out var parentMatrix, out canvas);
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            localToCanvas = parentMatrix;
            rect = parentRect;
            return;
        }

        rt.Compute(parentRect, out var pivotPos, out rect);
        localToCanvas = LocalMatrix(t, pivotPos) * parentMatrix;
    }

    /// <summary>Scale, then rotation (projected onto the canvas plane), then translation to the pivot position.</summary>
    public static Matrix3x2 LocalMatrix(Transform t, Vector2 pivotPosition)
    {
        var q = t.LocalRotation;
        var s = t.LocalScale;
        var ex = Vector3.Transform(Vector3.UnitX, q);
        var ey = Vector3.Transform(Vector3.UnitY, q);
        var p = pivotPosition + LocalOffset(t);
        return new Matrix3x2(s.X * ex.X, s.X * ex.Y, s.Y * ey.X, s.Y * ey.Y, p.X, p.Y);
    }

    internal static Vector2 LocalOffset(Transform t) => new(t.LocalPosition.X, t.LocalPosition.Y);

    internal static float ScaleOf(Canvas? canvas, Runtime runtime) =>
        canvas?.ScaleFactor ?? Canvas.ComputeScale(runtime.Input.ScreenWidth, runtime.Input.ScreenHeight, Canvas.DefaultReferenceResolution);

    /// <summary>The canvas that defines this object's full-screen rectangle, when the object carries one.</summary>
    internal static Canvas? RootCanvasOn(Transform t)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { Enabled: true, IsDestroyed: false } c && c.IsRootCanvas)
            {
                return c;
            }
        }

        return null;
    }

    private static UiRect ParentRect(Transform t, out Matrix3x2 parentMatrix, out Canvas? canvas)
    {
        if (t.Parent is null)
        {
            // Outside any canvas: behave as if under a default full-screen one, so queries still make sense.
            parentMatrix = Matrix3x2.Identity;
            canvas = null;
            var runtime = t.GameObject.Runtime;
            var size = Canvas.CanvasSize(runtime.Input.ScreenWidth, runtime.Input.ScreenHeight, Canvas.DefaultReferenceResolution);
            return new UiRect(0f, 0f, size.X, size.Y);
        }

        Resolve(t.Parent, out parentMatrix, out var rect, out canvas);
        return rect;
    }

    private static Vector2 Sanitize(Vector2 v, float fallback) =>
        new(float.IsFinite(v.X) ? v.X : fallback, float.IsFinite(v.Y) ? v.Y : fallback);
}
