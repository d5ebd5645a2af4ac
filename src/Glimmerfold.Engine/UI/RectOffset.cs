using System.Diagnostics.CodeAnalysis;

namespace Glimmerfold.Engine.UI;

/// <summary>Padding inside a layout group, in canvas units; a change tells the UI pass to lay the group out again.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public float left { get; set => LayoutField.Set(Owner, ref field, value); }

    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public float right { get; set => LayoutField.Set(Owner, ref field, value); }

    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public float top { get; set => LayoutField.Set(Owner, ref field, value); }

    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public float bottom { get; set => LayoutField.Set(Owner, ref field, value); }

    public float Horizontal => left + right;

    public float Vertical => top + bottom;

    /// <summary>The group this padding belongs to (the one that last laid out with it).</summary>
    internal LayoutGroup? Owner { get; set; }
}
