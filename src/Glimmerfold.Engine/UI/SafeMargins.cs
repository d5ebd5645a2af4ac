namespace Glimmerfold.Engine.UI;

/// <summary>
/// How far every widget of a screen keeps from the canvas's edges, in canvas units: phones round their corners,
/// cut notches into the top and lay gesture bars over the bottom, so what lies closer may be hidden or hard to tap.
/// </summary>
public sealed class SafeMargins
{
    /// <summary>From the left and the right edge.</summary>
    public float sides;

    /// <summary>From the top and the bottom edge.</summary>
    public float topBottom;

    /// <summary>True when either margin asks for room; a theme without margins has no layout to check.</summary>
    public bool Any => sides > 0f || topBottom > 0f;
}
