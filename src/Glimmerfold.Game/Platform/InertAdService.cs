namespace Glimmerfold.Game.Platform;

/// <summary>
/// The ad seam as this system ships it: no ad network is reached, so no ad is ever ready and none completes.
/// Screens that offer an ad ask first and fall back to their other choices. By default it says no network is
/// configured, so the ad-only offers are not shown at all; the test setting <see cref="GamePlatform.AdOffersSetting"/>
/// makes it say there is one, and the offers then show locked, as they would while no ad is ready.
/// </summary>
public sealed class InertAdService(bool offersAds = false) : IAdService
{
    public bool OffersAds => offersAds;

    public bool IsAdReady(string adId) => false;

    public void ShowAd(string adId, bool ignoreCooldown)
    {
    }

    public void ShowBannerAd(float delay)
    {
    }
}
