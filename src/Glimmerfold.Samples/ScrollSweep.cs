using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Samples;

/// <summary>
/// Scrolls the scroll view on this object from top to bottom and back, over and over, so a measurement run sees
/// the list move on every frame as a player's flick would.
/// </summary>
public sealed class ScrollSweep : Component
{
    /// <summary>Seconds for one pass from the top to the bottom.</summary>
    public float secondsPerSweep = 8f;

    private ScrollRect? scroll;
    private float elapsed;

    protected override void Start() => scroll = GetComponent<ScrollRect>();

    protected override void Update()
    {
        if (scroll is null || secondsPerSweep <= 0f)
        {
            return;
        }

        elapsed += Time.UnscaledDeltaTime;
        var phase = (elapsed / secondsPerSweep) % 2f;
        scroll.VerticalNormalizedPosition = phase <= 1f ? 1f - phase : phase - 1f;
    }
}
