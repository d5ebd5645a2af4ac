/*
 * Checks how a string is cut into lines, measured, fitted and aligned, with the approximate
 * measurer so that the expected numbers can be worked out by hand. A test builds its own
 * TextLayout, at a fixed size or through the best-fit search, and then reads what that build left
 * in it. Lines come back as a start and a length into the source string, so the wrapping test cuts
 * them out of the text it passed in.
 */
using System.Numerics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

public class TextLayoutTests
{
    // The approximate measurer makes every letter 0.55 x size wide: at size 20, 11 units per letter.
    private static readonly ApproximateTextMeasurer Measurer = ApproximateTextMeasurer.Instance;

    [Theory]
    [InlineData("hello world", 200f, new[] { "hello world" })]
    [InlineData("hello world", 100f, new[] { "hello", "world" })]
    [InlineData("one two three four", 100f, new[] { "one two", "three", "four" })]
    [InlineData("a\nb", 1000f, new[] { "a", "b" })]
    [InlineData("a\r\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("abcdefghijkl", 55f, new[] { "abcde", "fghij", "kl" })] // a word wider than the line breaks between letters
    [InlineData("  lead  ", 1000f, new[] { "  lead" })]
    [InlineData("", 100f, new string[0])]
    [InlineData("ÆØÅ ÿ ž", 40f, new[] { "ÆØÅ", "ÿ ž" })]
    [InlineData("😀😀😀", 22f, new[] { "😀😀", "😀" })] // a surrogate pair is one letter and never split
    public void Wraps_at_words_and_line_breaks(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(text, null, 20f, width, Measurer);
        Assert.Equal(expected, layout.Lines.Select(l => text.Substring(l.Start, l.Length)));
        // A line may pass the width only at one or two chars, because the smallest piece is one
        // letter and a surrogate pair is two chars that cannot be parted.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f || l.Length <= 2));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_split()
    {
        var layout = new TextLayout();
        layout.Build("one two three\nfour", null, 20f, null, Measurer);
        Assert.Equal(2, layout.Lines.Count);
        // The widest line sets the width: "one two three" is 13 characters, spaces included, at 11
        // each, so 143.
        Assert.Equal(13 * 11f, layout.Width, 3);
        Assert.Equal(2 * 20f * ApproximateTextMeasurer.LineHeightFactor, layout.Height, 3);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits()
    {
        var layout = new TextLayout();
        layout.BuildBestFit("abcdefghij", null, 100f, 10f, new Vector2(110f, 200f), wrap: false, Measurer);
        Assert.Equal(20f, layout.FontSize); // 10 letters x 0.55 x 20 = 110

        // The same instance is built again, so the earlier answer of 20 must not linger. At 30 the
        // line would be 165 wide against 110.
        layout.BuildBestFit("abcdefghij", null, 100f, 30f, new Vector2(110f, 200f), wrap: false, Measurer);
        Assert.Equal(30f, layout.FontSize); // nothing fits: the minimum
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 39f, 61.5f)]
    [InlineData(TextAnchor.LowerRight, 78f, 23f)]
    public void Lines_are_aligned_inside_the_rect(TextAnchor anchor, float x, float top)
    {
        var layout = new TextLayout();
        layout.Build("ab", null, 20f, null, Measurer); // 22 wide, 23 tall
        // Y grows upward and the origin is the line's top left. Centred, x is (100 - 22) / 2 = 39
        // and the top is 50 + 23 / 2 = 61.5.
        var origin = layout.LineOrigin(0, new UiRect(0, 0, 100, 100), anchor);
        Assert.Equal(x, origin.X, 3);
        Assert.Equal(top, origin.Y, 3);
    }
}
