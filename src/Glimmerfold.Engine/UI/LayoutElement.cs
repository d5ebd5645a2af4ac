using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>Overrides the size a layout group or size fitter reads for this object; negative values mean "not set".</summary>
public sealed class LayoutElement : Component, ILayoutInput
{
    /// <summary>Layout groups leave this object where it is and do not count it.</summary>
    public bool ignoreLayout;

    public float preferredWidth = -1f;

    public float preferredHeight = -1f;

    public float minWidth = -1f;

    public float minHeight = -1f;

    private (bool, bool, float, float, float, float) seen;

    bool ILayoutInput.LayoutInputsChanged()
    {
        var now = (Enabled, ignoreLayout, preferredWidth, preferredHeight, minWidth, minHeight);
        var changed = now != seen;
        seen = now;
        return changed;
    }
}
