using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// Lets its object and everything under it lie outside the theme's safe margins on purpose (a wheel that turns
/// half off the screen, a band that bleeds to the edge), for the reason it gives. It changes nothing in the game:
/// only the layout check of <c>--check-content</c> reads it, and reports an opt-out that gives no reason.
/// </summary>
public sealed class SafeMarginOptOut : Component
{
    public string reason = string.Empty;
}
