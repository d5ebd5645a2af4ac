namespace Glimmerfold.Game.Platform;

/// <summary>What screens ask of the ad networks: whether an ad is ready, to show one, and a banner.</summary>
public interface IAdService
{
    bool IsAdReady(string adId);

    void ShowAd(string adId, bool ignoreCooldown);

    void ShowBannerAd(float delay);
}
