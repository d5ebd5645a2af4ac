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

    /// <summary>The room every screen's widgets keep from the canvas's edges; <c>--check-content</c> holds screens to it.</summary>
    public SafeMargins safeMargins = new();
}
