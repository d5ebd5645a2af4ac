using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// A text label. Any letters may be used: the window backend loads the glyphs of letters it has not met yet.
/// Without a <see cref="font"/> the default font is used.
/// </summary>
public sealed class Text : Graphic, ILayoutInput
{
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public string text { get; set => LayoutField.Set(this, ref field, value); } = string.Empty;

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public FontAsset? font { get; set => LayoutField.Set(this, ref field, value); }

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public float fontSize { get; set => LayoutField.Set(this, ref field, value); } = 36f;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Break lines at the rectangle's width; otherwise only at line breaks in the text.</summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public bool wrap { get; set => LayoutField.Set(this, ref field, value); } = true;

    /// <summary>Shrink the size (down to <see cref="bestFitMinSize"/>) until the text fits its rectangle.</summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public bool bestFit { get; set => LayoutField.Set(this, ref field, value); }

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public float bestFitMinSize { get; set => LayoutField.Set(this, ref field, value); } = 10f;

    private readonly CachedTextLayout layout = new();
    private readonly CachedTextLayout widthProbe = new();
    private readonly CachedTextLayout heightProbe = new();
    private (bool, string, FontAsset?, float, bool, bool, float) seen;

    /// <summary>The text, never null (scene data may leave the field out).</summary>
    public string Value
    {
        get => text ?? string.Empty;
        set => text = value ?? string.Empty;
    }

    /// <summary>The measurer this text is laid out with: the backend's, or the approximation.</summary>
    public ITextMeasurer Measurer => Runtime.GetSystem<UiEventSystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance;

    /// <summary>The lines for the current rectangle; cached until the text, size or rectangle changes.</summary>
    public TextLayout GetLayout() => GetLayout(RectTransform.Size);

    public TextLayout GetLayout(Vector2 box) =>
        bestFit
            ? layout.GetBestFit(Value, font, fontSize, bestFitMinSize, box, wrap, Measurer)
            : layout.Get(Value, font, fontSize, wrap ? box.X : null, Measurer);

    /// <summary>Width of the text on one line per explicit line break (no wrapping).</summary>
    public float PreferredWidth => widthProbe.Get(Value, font, fontSize, null, Measurer).Width;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight => heightProbe.Get(Value, font, fontSize, wrap ? RectTransform.Width : null, Measurer).Height;

    bool ILayoutInput.LayoutInputsChanged()
    {
        var now = (Enabled, Value, font, fontSize, wrap, bestFit, bestFitMinSize);
        var changed = now != seen;
        seen = now;
        return changed;
    }
}
