namespace Glimmerfold.Game.Platform;

/// <summary>
/// The native ad seam of the desktop: no native ad network is bound in this system, so nothing is configured and
/// no ad is ever loaded; a panel that waits for one stays in its empty state. Inert by design.
/// </summary>
public sealed class InertNativeAdService : INativeAdService
{
    public bool IsConfigured => false;

    public void Init(NativeAdSetup setup, Action<string> loaded, Action<string> failed, Action<string> clicked)
    {
    }

    public void Request(string unitId, int width, int height)
    {
    }
}
