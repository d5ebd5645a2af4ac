using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// A look shared by every screen: named colours (the palette) and named text styles (the type scale). Widgets
/// name a swatch and a style through <see cref="ThemeStyle"/>, so changing the look is one edit of this table. Its
/// safe margins say how far widgets keep from the screen's edges.
/// </summary>
public sealed class UiTheme : DataAsset
{
    /// <summary>Where a content folder keeps its theme: content/tables/ui/Theme.json.</summary>
    public const string DefaultTable = "ui/Theme";

    /// <summary>The swatch the keyboard's focus ring is drawn in.</summary>
    public const string FocusSwatch = "accent";

    public Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Dictionary<string, ThemeTextStyle> textStyles = new(StringComparer.Ordinal);

    /// <summary>
    /// The size of the style <paramref name="steps"/> above <paramref name="style"/> in the type scale (the styles
    /// ordered by size); the largest has none above it and keeps its own. Null for a style the theme lacks.
    /// </summary>
    public float? SizeAbove(string style, int steps)
    {
        if (!textStyles.TryGetValue(style, out var own))
        {
            return null;
        }

        var size = own.size;
        for (var i = 0; i < steps; i++)
        {
            var next = float.PositiveInfinity;
            foreach (var other in textStyles.Values)
            {
                if (other.size > size && other.size < next)
                {
                    next = other.size;
                }
            }

            if (float.IsPositiveInfinity(next))
            {
                break;
            }

            size = next;
        }

        return size;
    }

    /// <summary>The room every screen's widgets keep from the canvas's edges; <c>--check-content</c> holds screens to it.</summary>
    public SafeMargins safeMargins = new();
}
