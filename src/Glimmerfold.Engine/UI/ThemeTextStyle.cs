using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Engine.UI;

/// <summary>One step of a theme's type scale: a size and, when set, a font.</summary>
public sealed class ThemeTextStyle
{
    public float size = 36f;

    public FontAsset? font;
}
