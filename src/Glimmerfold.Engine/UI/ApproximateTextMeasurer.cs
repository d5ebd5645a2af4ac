using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Engine.UI;

/// <summary>Every letter is 0.55 of the size wide and a line is 1.15 of the size tall: close to a sans font on average.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharWidthFactor = 0.55f;
    public const float LineHeightFactor = 1.15f;

    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(FontAsset? font, ReadOnlySpan<char> text, float fontSize)
    {
        var count = 0;
        foreach (var c in text)
        {
            // A surrogate pair is one letter on screen.
            if (!char.IsLowSurrogate(c) && c != '\r' && c != '\n')
            {
                count++;
            }
        }

        return count * CharWidthFactor * fontSize;
    }

    public float LineHeight(FontAsset? font, float fontSize) => fontSize * LineHeightFactor;
}
