/*
 * Turns pointer presses and drags along the slider's rectangle into a number, and mirrors that
 * number in the fill and handle anchors. Pointer events go through MoveTo, which converts the
 * screen point to a fraction and assigns NormalizedValue; that scales it to the range and ends in
 * Set, where the number is constrained, stored and announced. Drawing runs the other way:
 * SyncVisuals reads the fraction back and places the rectangles, so a direct write to the field
 * shows on the next pass but raises no event.
 */
using System.Numerics;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along the
/// slider's rectangle. The fill and handle rectangles are stretched and placed to match the value.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    /// <summary>Set it through <see cref="Value"/>: listeners hear about it and it stays in range.</summary>
    public float value;

    public SliderDirection direction = SliderDirection.LeftToRight;

    public RectTransform? fillRect;

    public RectTransform? handleRect;

    public BoundEvent<float> onValueChanged = new();

    public float Value
    {
        get => Constrain(value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Range;
            return hi - lo <= 0f ? 0f : Mathx.Clamp01((Value - lo) / (hi - lo));
        }

        set
        {
            var (lo, hi) = Range;
            Value = lo + ((hi - lo) * Mathx.Clamp01(value));
        }
    }

    /// <summary>
    /// Non-finite bounds fall back to 0 and 1, and swapped bounds are put in order (10 and 0 give
    /// 0..10), because Math.Clamp throws when its minimum exceeds its maximum.
    /// </summary>
    private (float Lo, float Hi) Range
    {
        get
        {
            var lo = float.IsFinite(minValue) ? minValue : 0f;
            var hi = float.IsFinite(maxValue) ? maxValue : 1f;
            return hi < lo ? (hi, lo) : (lo, hi);
        }
    }

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? 1 : 0;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        MoveTo(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData) => MoveTo(eventData.Position);

    public void OnDrag(PointerEventData eventData) => MoveTo(eventData.Position);

    protected internal override void SyncVisuals(bool groupsAllowInteraction)
    {
        base.SyncVisuals(groupsAllowInteraction);
        var t = NormalizedValue;
        // Reversed directions fill from the far end: at t = 0.25 the fill spans 0.75 to 1 and the
        // handle sits at 0.75.
        var lo = Reversed ? 1f - t : 0f;
        var hi = Reversed ? 1f : t;
        if (fillRect is { IsDestroyed: false } fill)
        {
            fill.anchorMin = Axis == 0 ? new Vector2(lo, 0f) : new Vector2(0f, lo);
            fill.anchorMax = Axis == 0 ? new Vector2(hi, 1f) : new Vector2(1f, hi);
        }

        if (handleRect is { IsDestroyed: false } handle)
        {
            var at = Reversed ? 1f - t : t;
            handle.anchorMin = Axis == 0 ? new Vector2(at, 0f) : new Vector2(0f, at);
            handle.anchorMax = Axis == 0 ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }

    private void MoveTo(Vector2 screenPoint)
    {
        // A disabled widget still receives pointer events, so the check has to be made here.
        if (!IsInteractable)
        {
            return;
        }

        var rt = GetComponent<RectTransform>();
        if (rt is null || !rt.ScreenToLocal(screenPoint, out var local))
        {
            return;
        }

        var rect = rt.LocalRect;
        var t = Axis == 0
            ? (rect.Width > 0f ? (local.X - rect.XMin) / rect.Width : 0f)
            : (rect.Height > 0f ? (local.Y - rect.YMin) / rect.Height : 0f);
        // The setter clamps, so dragging beyond the rectangle holds the value at that end.
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private float Constrain(float v)
    {
        var (lo, hi) = Range;
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        // MathF.Round sends halves to the even neighbour, so 2.5 becomes 2.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float newValue, bool notify)
    {
        // Compared in constrained form, so a drag that rounds to the same whole number stays
        // silent. The field is stored before the event, so listeners read the new value.
        var before = Value;
        value = Constrain(newValue);
        if (notify && value != before)
        {
            onValueChanged.Invoke(value);
        }
    }
}
