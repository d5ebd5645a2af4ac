/*
 * Resizes an object's rectangle to the minimum or preferred size LayoutUtility reports, one axis
 * at a time. Fit does this by rewriting sizeDelta, so the parent's rectangle must be settled
 * first. Setters note mode changes, and LayoutInputsChanged compares the modes and Enabled with
 * its last snapshot.
 */
using System.Diagnostics.CodeAnalysis;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>Sizes its own rectangle to its content (a layout group's children or a text), for lists that grow.</summary>
public sealed class ContentSizeFitter : Component, ILayoutInput
{
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public FitMode horizontalFit { get; set => LayoutField.Set(this, ref field, value); } = FitMode.Unconstrained;

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public FitMode verticalFit { get; set => LayoutField.Set(this, ref field, value); } = FitMode.Unconstrained;

    private (bool, FitMode, FitMode) seen;

    /// <summary>Applies the fit given the parent's rectangle; the UI pass calls it before placing the object.</summary>
    public void Fit(RectTransform rt, UiRect parentRect)
    {
        FitAxis(rt, parentRect, 0, horizontalFit);
        FitAxis(rt, parentRect, 1, verticalFit);
    }

    bool ILayoutInput.LayoutInputsChanged()
    {
        var now = (Enabled, horizontalFit, verticalFit);
        var changed = now != seen;
        seen = now;
        return changed;
    }

    private static void FitAxis(RectTransform rt, UiRect parentRect, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // An infinite or NaN size is dropped, so the axis keeps its old sizeDelta.
        if (!float.IsFinite(size))
        {
            return;
        }

        // The anchors already supply their span of the parent, so sizeDelta holds only the
        // difference: content 250 wide with anchors 0 to 1 in a parent 400 wide gives 250 - 400 =
        // -150.
        if (axis == 0)
        {
            rt.sizeDelta = rt.sizeDelta with { X = size - (parentRect.Width * (rt.anchorMax.X - rt.anchorMin.X)) };
        }
        else
        {
            rt.sizeDelta = rt.sizeDelta with { Y = size - (parentRect.Height * (rt.anchorMax.Y - rt.anchorMin.Y)) };
        }
    }
}
