using System.Diagnostics.CodeAnalysis;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>Places its children's rectangles each UI pass; children may opt out with <see cref="LayoutElement.ignoreLayout"/>.</summary>
public abstract class LayoutGroup : Component, ILayoutInput
{
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public RectOffset padding { get; set => LayoutField.Set(this, ref field, value); } = new();

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public TextAnchor childAlignment { get; set => LayoutField.Set(this, ref field, value); } = TextAnchor.UpperLeft;

    /// <summary>Places the children inside <paramref name="rect"/>, the group's own rectangle (pivot origin).</summary>
    public abstract void Arrange(UiRect rect);

    /// <summary>The width (axis 0) or height (axis 1) that fits the children exactly.</summary>
    public abstract float GetPreferredSize(int axis);

    private (bool, float, float, float, float, TextAnchor) seen;

    protected RectOffset Padding
    {
        get
        {
            // Content may leave it out or give null; a padding made elsewhere reports its changes here once used.
            var pad = padding ??= new RectOffset();
            pad.Owner = this;
            return pad;
        }
    }

    bool ILayoutInput.LayoutInputsChanged()
    {
        var pad = Padding;
        var now = (Enabled, pad.left, pad.right, pad.top, pad.bottom, childAlignment);
        var changed = now != seen;
        seen = now;
        return SettingsChanged() | changed;
    }

    /// <summary>Like <see cref="ILayoutInput.LayoutInputsChanged"/>, for the settings of one kind of group.</summary>
    private protected abstract bool SettingsChanged();
}
