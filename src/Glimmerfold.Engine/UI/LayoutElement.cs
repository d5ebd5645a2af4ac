/*
 * Holds per-object size overrides and an opt-out flag for layout code to read; it computes no
 * sizes itself. Changes surface in two ways: each setter notes a differing value at once, and
 * LayoutInputsChanged compares all values, plus Enabled, with the previous snapshot.
 */
using System.Diagnostics.CodeAnalysis;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>Overrides the size a layout group or size fitter reads for this object; negative values mean "not set".</summary>
public sealed class LayoutElement : Component, ILayoutInput
{
    /// <summary>Layout groups leave this object where it is and do not count it.</summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public bool ignoreLayout { get; set => LayoutField.Set(this, ref field, value); }

    /// <summary>
    /// Starts at -1 rather than 0, because 0 is a valid override that asks for no width.
    /// </summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public float preferredWidth { get; set => LayoutField.Set(this, ref field, value); } = -1f;

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public float preferredHeight { get; set => LayoutField.Set(this, ref field, value); } = -1f;

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public float minWidth { get; set => LayoutField.Set(this, ref field, value); } = -1f;

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public float minHeight { get; set => LayoutField.Set(this, ref field, value); } = -1f;

    /// <summary>
    /// Starts as all zeros and false, so a new element with its -1 sizes reports a change on the
    /// first call.
    /// </summary>
    private (bool, bool, float, float, float, float) seen;

    bool ILayoutInput.LayoutInputsChanged()
    {
        var now = (Enabled, ignoreLayout, preferredWidth, preferredHeight, minWidth, minHeight);
        var changed = now != seen;
        // Stored on every call, so each change is reported once.
        seen = now;
        return changed;
    }
}
