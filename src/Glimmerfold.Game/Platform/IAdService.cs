namespace Glimmerfold.Game.Platform;

/// <summary>
/// The video ad network (interstitial, rewarded and banner placements), as the ad manager reaches it. The manager
/// keeps the bookkeeping (triggers, counts, the player's "no ads"); this seam is only the network.
/// </summary>
public interface IAdService
{
    /// <summary>
    /// An ad network is set up on this device. Screens ask it before offering anything that only an ad can give:
    /// without a network such an offer could never be taken.
    /// </summary>
    bool IsConfigured { get; }

    bool IsAdReady(string placementId);

    /// <summary>Asks the network to show a placement. What the network later reports is its own business.</summary>
    void ShowAd(string placementId);

    void ShowBanner();

    void HideBanner(bool destroy);
}
