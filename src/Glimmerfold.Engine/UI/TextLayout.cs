using System.Numerics;
using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// Text broken into lines for a rectangle: explicit line breaks always, word wrapping when asked (a word wider
/// than the rectangle breaks between letters), and an optional shrink-to-fit size. Lines refer to ranges of the
/// source string, so laying out allocates nothing once the line list has grown.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> lines = [];

    public IReadOnlyList<TextLine> Lines => lines;

    public string Source { get; private set; } = string.Empty;

    /// <summary>The size actually used (smaller than asked when shrunk to fit).</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    public float Height => lines.Count * LineHeight;

    /// <summary>Lays out <paramref name="text"/>; <paramref name="wrapWidth"/> of null or below zero means no wrapping.</summary>
    public void Build(string? text, FontAsset? font, float fontSize, float? wrapWidth, ITextMeasurer measurer)
    {
        Source = text ?? string.Empty;
        FontSize = float.IsFinite(fontSize) && fontSize > 0f ? fontSize : 0f;
        LineHeight = FontSize > 0f ? measurer.LineHeight(font, FontSize) : 0f;
        lines.Clear();
        Width = 0f;
        if (Source.Length == 0 || FontSize <= 0f)
        {
            return;
        }

        var limit = wrapWidth is { } w && w >= 0f && float.IsFinite(w) ? w + 0.01f : float.PositiveInfinity;
        var start = 0;
        while (start <= Source.Length)
        {
            var newline = Source.IndexOf('\n', start);
            var end = newline < 0 ? Source.Length : newline;
            var paragraphEnd = end > start && Source[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(start, paragraphEnd, limit, font, measurer);
            if (newline < 0)
            {
                break;
            }

            start = newline + 1;
        }
    }

    /// <summary>
    /// Shrinks the size, down to <paramref name="minSize"/>, until the text fits the rectangle; keeps the largest
    /// size that fits, or the minimum when none does.
    /// </summary>
    public void BuildBestFit(string? text, FontAsset? font, float maxSize, float minSize, Vector2 box, bool wrap, ITextMeasurer measurer)
    {
        var hi = (int)MathF.Floor(float.IsFinite(maxSize) ? MathF.Max(1f, maxSize) : 1f);
        var lo = (int)MathF.Floor(float.IsFinite(minSize) ? Math.Clamp(minSize, 1f, hi) : 1f);
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            Build(text, font, mid, wrap ? box.X : null, measurer);
            if (Height <= box.Y + 0.01f && Width <= box.X + 0.01f)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        Build(text, font, best, wrap ? box.X : null, measurer);
    }

    /// <summary>
    /// Top-left corner of a line inside <paramref name="rect"/> (y up, so the line extends downwards from it),
    /// aligned as <paramref name="alignment"/> says.
    /// </summary>
    public Vector2 LineOrigin(int index, UiRect rect, TextAnchor alignment)
    {
        var f = alignment.ToFraction();
        var line = lines[index];
        var x = rect.XMin + ((rect.Width - line.Width) * f.X);
        var top = rect.YMin + Height + ((rect.Height - Height) * f.Y);
        return new Vector2(x, top - (index * LineHeight));
    }

    private void BreakParagraph(int start, int end, float limit, FontAsset? font, ITextMeasurer measurer)
    {
        var text = Source.AsSpan();
        if (float.IsPositiveInfinity(limit) || start >= end)
        {
            Add(start, end - start, font, measurer);
            return;
        }

        var before = lines.Count;
        var lineStart = start;
        var lineEnd = start; // end of the last word on the line, trailing spaces excluded
        var i = start;
        while (i < end)
        {
            var wordStart = i;
            while (wordStart < end && text[wordStart] == ' ')
            {
                wordStart++;
            }

            if (wordStart >= end)
            {
                break;
            }

            var wordEnd = wordStart;
            while (wordEnd < end && text[wordEnd] != ' ')
            {
                wordEnd++;
            }

            // Measured from the line start: spaces that open a paragraph are indentation and stay, while
            // a wrapped line starts at its first word.
            var lineEmpty = lineEnd == lineStart;
            if (measurer.MeasureWidth(font, text[lineStart..wordEnd], FontSize) <= limit)
            {
                lineEnd = wordEnd;
                i = wordEnd;
                continue;
            }

            if (!lineEmpty)
            {
                Add(lineStart, lineEnd - lineStart, font, measurer);
                lineStart = lineEnd = wordStart;
                i = wordStart;
                continue;
            }

            // A single word wider than the line: as many letters as fit (at least one), the rest on the next line.
            var cut = FitLetters(text, wordStart, wordEnd, limit, font, measurer);
            Add(wordStart, cut - wordStart, font, measurer);
            lineStart = lineEnd = cut;
            i = cut;
        }

        if (lineEnd > lineStart || lines.Count == before)
        {
            Add(lineStart, lineEnd - lineStart, font, measurer);
        }
    }

    private int FitLetters(ReadOnlySpan<char> text, int start, int end, float limit, FontAsset? font, ITextMeasurer measurer)
    {
        var cut = NextLetter(text, start, end);
        while (cut < end)
        {
            var next = NextLetter(text, cut, end);
            if (measurer.MeasureWidth(font, text[start..next], FontSize) > limit)
            {
                break;
            }

            cut = next;
        }

        return cut;
    }

    private static int NextLetter(ReadOnlySpan<char> text, int i, int end) =>
        i + 1 < end && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1;

    private void Add(int start, int length, FontAsset? font, ITextMeasurer measurer)
    {
        var width = length > 0 ? measurer.MeasureWidth(font, Source.AsSpan(start, length), FontSize) : 0f;
        lines.Add(new TextLine(start, length, width));
        Width = MathF.Max(Width, width);
    }
}
