using System.Numerics;
using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// A <see cref="TextLayout"/> rebuilt only when something it depends on changes. Layout and the size queries of
/// layout groups run on every UI pass, and measuring with real glyphs walks every letter, so unchanged text must
/// cost a comparison, not a rebuild.
/// </summary>
internal sealed class CachedTextLayout
{
    private readonly TextLayout layout = new();
    private Key key;

    /// <summary>Lines for <paramref name="text"/>; a null <paramref name="wrapWidth"/> breaks only at line breaks.</summary>
    public TextLayout Get(string text, FontAsset? font, float fontSize, float? wrapWidth, ITextMeasurer measurer)
    {
        var next = new Key(text, font, fontSize, 0f, new Vector2(wrapWidth ?? 0f, 0f), wrapWidth is not null, false, measurer);
        if (next != key)
        {
            key = next;
            layout.Build(text, font, fontSize, wrapWidth, measurer);
        }

        return layout;
    }

    /// <summary>Lines at the largest size from <paramref name="maxSize"/> down to <paramref name="minSize"/> that fits <paramref name="box"/>.</summary>
    public TextLayout GetBestFit(string text, FontAsset? font, float maxSize, float minSize, Vector2 box, bool wrap, ITextMeasurer measurer)
    {
        var next = new Key(text, font, maxSize, minSize, box, wrap, true, measurer);
        if (next != key)
        {
            key = next;
            layout.BuildBestFit(text, font, maxSize, minSize, box, wrap, measurer);
        }

        return layout;
    }

    private readonly record struct Key(
        string? Text, FontAsset? Font, float Size, float MinSize, Vector2 Box, bool Wrap, bool BestFit, ITextMeasurer? Measurer);
}
