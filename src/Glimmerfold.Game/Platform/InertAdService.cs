namespace Glimmerfold.Game.Platform;

/// <summary>
/// The ad seam of the desktop: this system binds no ad network, so none is configured, no placement is ever
/// ready, a show request is taken and nothing is displayed, and no ad ever reports back. That is the design of the
/// seam here, not an unfinished part: screens that offer an ad ask first and fall back to their other choices.
/// </summary>
public sealed class InertAdService : IAdService
{
    public bool IsConfigured => false;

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
