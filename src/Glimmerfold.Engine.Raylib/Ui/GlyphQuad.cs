using System.Numerics;

namespace Glimmerfold.Engine.Raylib.Ui;

/// <summary>One letter's rectangle in text space (y up, x0/y0 the top-left corner) and its texture coordinates.</summary>
internal readonly record struct GlyphQuad(float X0, float Y0, float X1, float Y1, Vector2 Uv00, Vector2 Uv01, Vector2 Uv11, Vector2 Uv10)
{
    /// <summary>
    /// Places the letter <paramref name="codepoint"/> with its top at <paramref name="top"/> and the pen at
    /// <paramref name="pen"/>, and moves the pen on. False for letters with nothing to draw (spaces, missing glyphs);
    /// the pen still moves for a space.
    /// </summary>
    public static bool Place(FontFace face, int codepoint, ref float pen, float top, float scale, out GlyphQuad quad)
    {
        quad = default;
        if (codepoint < 32 || !face.TryGetGlyph(codepoint, out var glyph, out var src))
        {
            return false;
        }

        var font = face.Font;
        float tw = Math.Max(1, font.Texture.Width), th = Math.Max(1, font.Texture.Height);
        var pad = font.GlyphPadding;
        var drawn = codepoint != ' ' && src.Width > 0 && src.Height > 0;
        if (drawn)
        {
            var x0 = pen + ((glyph.OffsetX - pad) * scale);
            var x1 = x0 + ((src.Width + (2 * pad)) * scale);
            var y0 = top - ((glyph.OffsetY - pad) * scale);
            var y1 = y0 - ((src.Height + (2 * pad)) * scale);
            var su0 = (src.X - pad) / tw;
            var su1 = (src.X + src.Width + pad) / tw;
            var sv0 = (src.Y - pad) / th;
            var sv1 = (src.Y + src.Height + pad) / th;
            quad = new GlyphQuad(x0, y0, x1, y1, new Vector2(su0, sv0), new Vector2(su0, sv1), new Vector2(su1, sv1), new Vector2(su1, sv0));
        }

        pen += (glyph.AdvanceX != 0 ? glyph.AdvanceX : src.Width) * scale;
        return drawn;
    }
}
