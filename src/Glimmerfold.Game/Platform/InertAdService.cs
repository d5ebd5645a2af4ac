namespace Glimmerfold.Game.Platform;

/// <summary>
/// The ad seam of the desktop: this system binds no ad network, so none is configured, no placement is ever
/// ready, a show request is taken and nothing is displayed, and no ad ever reports back. That is the design of the
/// seam here, not an unfinished part: screens that offer an ad ask first and fall back to their other choices.
/// The test setting <see cref="GamePlatform.AdOffersSetting"/> makes it say a network is configured: the screens'
/// ad-only offers then show, locked, as they would wherever no ad is ready.
/// </summary>
public sealed class InertAdService(bool configured = false) : IAdService
{
    public bool IsConfigured => configured;

    public bool IsAdReady(string placementId) => false;

    public void ShowAd(string placementId)
    {
    }

    public void ShowBanner()
    {
    }

    public void HideBanner(bool destroy)
    {
    }
}
