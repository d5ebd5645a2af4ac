using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// How large this runtime draws the theme's type scale: as authored, or every text style a step larger (a player's
/// larger text). A change applies at once to every themed text, shown or hidden, and to every one made after it.
/// </summary>
public sealed class ThemeTextSize : RuntimeSystem
{
    /// <summary>Steps above the authored style each themed text is drawn at: 0 as authored, 1 larger.</summary>
    public int Steps { get; private set; }

    public static ThemeTextSize For(Runtime runtime) => runtime.System<ThemeTextSize>();

    /// <summary>Draws every themed text <paramref name="steps"/> steps above its style (at least 0).</summary>
    public void Set(int steps)
    {
        steps = Math.Max(0, steps);
        if (steps == Steps)
        {
            return;
        }

        Steps = steps;
        foreach (var style in Runtime.FindObjectsOfType<ThemeStyle>(includeInactive: true))
        {
            style.ApplyTextSize(steps);
        }
    }
}
