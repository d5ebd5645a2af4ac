using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (its own rectangle when unset) by dragging and by
/// the mouse wheel, never past the content's edges (content smaller than the viewport sits at its top-left).
/// Children are clipped to the viewport. A drag that starts on a button in the list scrolls and does not click.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    public RectTransform? viewport;

    public bool horizontal;

    public bool vertical = true;

    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 60f;

    /// <summary>Keep gliding after a flick, slowing by <see cref="decelerationRate"/> per second.</summary>
    public bool inertia = true;

    public float decelerationRate = 0.135f;

    private Vector2 velocity;
    private bool dragging;

    public bool IsDragging => dragging;

    public Vector2 Velocity => velocity;

    public RectTransform? Viewport => viewport is { IsDestroyed: false } v ? v : GetComponent<RectTransform>();

    /// <summary>0 at the bottom of the content, 1 at the top (1 too when everything fits).</summary>
    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 at the left edge of the content, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging)
        {
            return;
        }

        var moved = MoveContent(eventData.Delta, true);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            var v = moved / dt;
            velocity = Vector2.Lerp(velocity, v, 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var steps = eventData.ScrollDelta;
        if (steps == 0f || !float.IsFinite(steps))
        {
            return;
        }

        // Wheel away from the user reveals what is above (or, for a sideways list, what is to the left).
        var delta = vertical ? new Vector2(0f, -steps * scrollSensitivity) : new Vector2(steps * scrollSensitivity, 0f);
        velocity = Vector2.Zero;
        MoveContent(delta, false);
    }

    /// <summary>
    /// Pulls the content back inside its bounds as last laid out; the UI pass calls it after each layout, so content
    /// that shrank comes back into view.
    /// </summary>
    public void Clamp()
    {
        if (!TryBounds(out var view, out var box))
        {
            return;
        }

        var delta = Vector2.Zero;
        if (horizontal)
        {
            delta.X = ClampAxis(box.XMin, box.XMax, view.XMin, view.XMax, alignEnd: false);
        }

        if (vertical)
        {
            delta.Y = ClampAxis(box.YMin, box.YMax, view.YMin, view.YMax, alignEnd: true);
        }

        if (delta != Vector2.Zero)
        {
            ShiftContent(delta);
            if (delta.X != 0f)
            {
                velocity.X = 0f;
            }

            if (delta.Y != 0f)
            {
                velocity.Y = 0f;
            }
        }
    }

    protected override void Awake() => EnsureMask();

    protected override void Update()
    {
        if (dragging || velocity == Vector2.Zero)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        if (!inertia || dt <= 0f)
        {
            velocity = Vector2.Zero;
            return;
        }

        ShiftContent(velocity * dt);
        velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        if (velocity.LengthSquared() < 1f)
        {
            velocity = Vector2.Zero;
        }

        Clamp();
    }

    /// <summary>Moves the content by a screen-pixel delta on the enabled axes; returns the move in canvas units.</summary>
    private Vector2 MoveContent(Vector2 screenDelta, bool isScreenPixels)
    {
        var canvasDelta = screenDelta;
        if (isScreenPixels)
        {
            var scale = Viewport?.Canvas?.ScaleFactor ?? 1f;
            canvasDelta = scale > 0f ? screenDelta / scale : screenDelta;
        }

        if (!horizontal)
        {
            canvasDelta.X = 0f;
        }

        if (!vertical)
        {
            canvasDelta.Y = 0f;
        }

        ShiftContent(canvasDelta);
        Clamp();
        return canvasDelta;
    }

    /// <summary>Moves the content by a delta in canvas units, whatever scale its parents have.</summary>
    private void ShiftContent(Vector2 canvasDelta)
    {
        if (content is not { IsDestroyed: false } c || !float.IsFinite(canvasDelta.X) || !float.IsFinite(canvasDelta.Y))
        {
            return;
        }

        var local = canvasDelta;
        if (c.Transform.Parent is { } parent)
        {
            RectTransform.Resolve(parent, out var pm, out _, out _);
            if (Matrix3x2.Invert(pm, out var inverse))
            {
                local = Vector2.TransformNormal(canvasDelta, inverse);
            }
        }

        c.anchoredPosition += local;
    }

    private bool TryBounds(out UiRect view, out UiRect box)
    {
        view = box = default;
        var vp = Viewport;
        if (content is not { IsDestroyed: false } c || vp is null)
        {
            return false;
        }

        EnsureMask();
        view = CanvasBounds(vp);
        box = CanvasBounds(c);
        return true;
    }

    /// <summary>One walk up the hierarchy for both the rectangle and its matrix: this runs on every UI pass.</summary>
    private static UiRect CanvasBounds(RectTransform rt)
    {
        RectTransform.Resolve(rt.Transform, out var localToCanvas, out var rect, out _);
        return RectTransform.Bounds(rect, localToCanvas);
    }

    /// <summary>The shift that puts [min, max] back within [viewMin, viewMax] (or at its start when it is smaller).</summary>
    private static float ClampAxis(float min, float max, float viewMin, float viewMax, bool alignEnd)
    {
        if (max - min <= viewMax - viewMin)
        {
            return alignEnd ? viewMax - max : viewMin - min;
        }

        if (max < viewMax)
        {
            return viewMax - max;
        }

        if (min > viewMin)
        {
            return viewMin - min;
        }

        return 0f;
    }

    private float Normalized(int axis)
    {
        LayOutFirst();
        if (!TryBounds(out var view, out var box))
        {
            return axis == 1 ? 1f : 0f;
        }

        var span = axis == 0 ? box.Width - view.Width : box.Height - view.Height;
        if (span <= 0f)
        {
            return axis == 1 ? 1f : 0f;
        }

        var t = axis == 0 ? (view.XMin - box.XMin) / span : (view.YMin - box.YMin) / span;
        return Math.Clamp(t, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        LayOutFirst();
        if (!TryBounds(out var view, out var box) || !float.IsFinite(value))
        {
            return;
        }

        value = Math.Clamp(value, 0f, 1f);
        var span = axis == 0 ? box.Width - view.Width : box.Height - view.Height;
        if (span <= 0f)
        {
            return;
        }

        // Content min sits at viewMin - t * span.
        var delta = axis == 0 ? (view.XMin - (value * span)) - box.XMin : (view.YMin - (value * span)) - box.YMin;
        ShiftContent(axis == 0 ? new Vector2(delta, 0f) : new Vector2(0f, delta));
        velocity = Vector2.Zero;
    }

    /// <summary>Rows added or removed earlier in this frame count: the content's size is laid out before it is read.</summary>
    private void LayOutFirst() => Runtime.GetSystem<UiEventSystem>()?.UpdateLayout();

    private void EnsureMask()
    {
        var vp = Viewport;
        if (vp is not null && vp.GameObject.GetComponent<RectMask2D>() is null)
        {
            vp.GameObject.AddComponent<RectMask2D>();
        }
    }
}
