/*
 * Sums glyph advances from the font cache, so that layout widths agree with the pen moves
 * GlyphQuad.Place makes when drawing.
 */
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Raylib.Ui;

/// <summary>Measures with the real glyph advances, loading glyphs for new letters as it meets them.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontCache fonts;

    public RaylibTextMeasurer(FontCache fonts)
    {
        this.fonts = fonts;
    }

    public float MeasureWidth(FontAsset? font, ReadOnlySpan<char> text, float fontSize)
    {
        var face = fonts.Get(font);
        // Adding all new letters up front costs at most one font reload; a letter not yet loaded
        // would be measured as the fallback glyph.
        face.Require(text);
        var width = 0f;
        var i = 0;
        while (Codepoints.Next(text, ref i, out var codepoint))
        {
            if (codepoint >= 32)
            {
                width += face.Advance(codepoint, fontSize);
            }
        }

        return width;
    }

    public float LineHeight(FontAsset? font, float fontSize) => fontSize * ApproximateTextMeasurer.LineHeightFactor;
}
