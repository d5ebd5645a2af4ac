using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// Takes the colour and the text style of its object's graphic from the theme, once, when the object is
/// created: afterwards code may recolour it freely (a switch showing its state, a button's press tint).
/// An empty name leaves that part as authored; an unknown one is an error naming the object. The text size follows
/// the runtime's <see cref="ThemeTextSize"/>: a step larger, a text shrinks back towards its own size where the
/// larger one would not fit its rectangle, never below it.
/// </summary>
public sealed class ThemeStyle : Component
{
    /// <summary>A swatch of the theme's palette.</summary>
    public string color = string.Empty;

    /// <summary>A step of the theme's type scale (texts only).</summary>
    public string textStyle = string.Empty;

    /// <summary>The theme; left empty, the content's table <see cref="UiTheme.DefaultTable"/>.</summary>
    public UiTheme? theme;

    // The text as authored, before any larger size: what turning the larger size off again goes back to.
    private bool authoredBestFit;
    private float authoredMinSize;
    private float styleSize;
    private Text? styled;

    /// <summary>Draws the text <paramref name="steps"/> steps above its style in the type scale (0: the style itself).</summary>
    public void ApplyTextSize(int steps)
    {
        if (styled is null || theme is null)
        {
            return;
        }

        var size = theme.SizeAbove(textStyle, steps) ?? styleSize;
        styled.fontSize = size;
        if (size > styleSize)
        {
            styled.bestFit = true;
            styled.bestFitMinSize = authoredBestFit ? Math.Min(authoredMinSize, styleSize) : styleSize;
        }
        else
        {
            styled.bestFit = authoredBestFit;
            styled.bestFitMinSize = authoredMinSize;
        }
    }

    protected override void Awake()
    {
        if (color.Length == 0 && textStyle.Length == 0)
        {
            return;
        }

        var t = theme ??= Runtime.Content.GetTable<UiTheme>(UiTheme.DefaultTable);
        if (t is null)
        {
            Log.Error("{0}: ThemeStyle: the content has no theme table {1}", GameObject.Path, UiTheme.DefaultTable);
            return;
        }

        var graphic = GetComponent<Graphic>();
        if (color.Length > 0)
        {
            if (!t.colors.TryGetValue(color, out var c))
            {
                Log.Error("{0}: ThemeStyle: no colour {1} in the theme {2}", GameObject.Path, color, t.Name);
            }
            else if (graphic is not null)
            {
                graphic.color = c;
            }
        }

        if (textStyle.Length > 0)
        {
            if (!t.textStyles.TryGetValue(textStyle, out var style))
            {
                Log.Error("{0}: ThemeStyle: no text style {1} in the theme {2}", GameObject.Path, textStyle, t.Name);
            }
            else if (graphic is Text text)
            {
                text.fontSize = style.size;
                if (style.font is not null)
                {
                    text.font = style.font;
                }

                styled = text;
                styleSize = style.size;
                authoredBestFit = text.bestFit;
                authoredMinSize = text.bestFitMinSize;
                var steps = Runtime.GetSystem<ThemeTextSize>()?.Steps ?? 0;
                if (steps > 0)
                {
                    ApplyTextSize(steps);
                }
            }
        }
    }
}
