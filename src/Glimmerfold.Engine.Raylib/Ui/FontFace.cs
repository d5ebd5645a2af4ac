using Glimmerfold.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib.Ui;

/// <summary>
/// One TrueType file loaded at <see cref="FontCache.BaseSize"/> pixels with the letters met so far. Raylib only
/// rasterises the code points it is given, so a string with a new letter reloads the font with it added.
/// Without a usable file it falls back to Raylib's built-in font (ASCII only).
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly string? path;
    private readonly HashSet<int> codepoints = [];
    private readonly Dictionary<int, int> glyphIndex = [];
    private Font font;
    private bool ownsFont;
    private bool dirty = true;
    private int fallbackGlyph;

    public FontFace(string? path)
    {
        this.path = path;

        // Latin, Latin-1 and Latin Extended-A cover the game's languages; others load as they appear.
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            codepoints.Add(c);
        }

        foreach (var c in "€–—‘’‚“”„•…′″™←↑→↓★☆♥✓✗")
        {
            codepoints.Add(c);
        }
    }

    /// <summary>Bumped on every reload.</summary>
    public int Version { get; private set; }

    public Font Font
    {
        get
        {
            EnsureLoaded();
            return font;
        }
    }

    public float BaseSize => Font.BaseSize > 0 ? Font.BaseSize : FontCache.BaseSize;

    /// <summary>Makes sure every letter of <paramref name="text"/> has a glyph, reloading once if some are new.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        var added = false;
        var i = 0;
        while (Codepoints.Next(text, ref i, out var codepoint))
        {
            var cp = codepoint;
            if (cp >= 32 && !codepoints.Contains(cp))
            {
                codepoints.Add(cp);
                added = true;
            }
        }

        if (added)
        {
            dirty = true;
        }

        EnsureLoaded();
    }

    /// <summary>The glyph for a code point (the '?' glyph when the font lacks it).</summary>
    public unsafe bool TryGetGlyph(int codepoint, out GlyphInfo glyph, out Rectangle source)
    {
        EnsureLoaded();
        if (font.GlyphCount <= 0 || font.Glyphs == null || font.Recs == null)
        {
            glyph = default;
            source = default;
            return false;
        }

        if (!glyphIndex.TryGetValue(codepoint, out var index))
        {
            index = fallbackGlyph;
        }

        glyph = font.Glyphs[index];
        source = font.Recs[index];
        return true;
    }

    /// <summary>Advance of one code point at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!TryGetGlyph(codepoint, out var glyph, out var source))
        {
            return size * 0.55f;
        }

        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : source.Width;
        return advance * (size / BaseSize);
    }

    public void Dispose()
    {
        if (ownsFont)
        {
            RL.UnloadFont(font);
        }

        ownsFont = false;
        font = default;
        glyphIndex.Clear();
        dirty = true;
    }

    private unsafe void EnsureLoaded()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;
        if (ownsFont)
        {
            RL.UnloadFont(font);
            ownsFont = false;
        }

        font = default;
        if (path is not null && File.Exists(path))
        {
            var list = new int[codepoints.Count];
            codepoints.CopyTo(list);
            Array.Sort(list);
            font = RL.LoadFontEx(path, FontCache.BaseSize, list, list.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                ownsFont = true;
                RL.GenTextureMipmaps(ref font.Texture);
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
            else
            {
                Log.Warning("Could not load font {0}; using the built-in one", path);
                font = default;
            }
        }

        if (!ownsFont)
        {
            font = RL.GetFontDefault();
        }

        glyphIndex.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            glyphIndex[font.Glyphs[i].Value] = i;
        }

        fallbackGlyph = glyphIndex.TryGetValue('?', out var q) ? q : 0;
        Version++;
    }
}
