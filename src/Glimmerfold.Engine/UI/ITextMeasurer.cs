using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// Sizes of text for wrapping and preferred sizes. The window backend plugs in one that reads the real glyphs;
/// without it an approximation keeps layouts sensible on the headless host.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line of text at <paramref name="fontSize"/> (in the same units as the size).</summary>
    float MeasureWidth(FontAsset? font, ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance from one line's top to the next line's top.</summary>
    float LineHeight(FontAsset? font, float fontSize);
}
