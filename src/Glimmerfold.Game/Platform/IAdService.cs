namespace Glimmerfold.Game.Platform;

/// <summary>What screens ask of the ad networks: whether ads are offered at all, whether one is ready, to show one, and a banner.</summary>
public interface IAdService
{
    /// <summary>
    /// Whether an ad network stands behind the seam, so screens offer ads at all. Without one (the desktop default)
    /// an offer that only an ad could take is not shown: a button that can never be pressed is a dead end.
    /// </summary>
    bool OffersAds { get; }

    bool IsAdReady(string adId);

    void ShowAd(string adId, bool ignoreCooldown);

    void ShowBannerAd(float delay);
}
