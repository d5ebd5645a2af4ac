namespace Glimmerfold.Game.Platform;

/// <summary>What screens ask of the ad networks: whether an ad is ready, and to show one.</summary>
public interface IAdService
{
    bool IsAdReady(string adId);

    void ShowAd(string adId, bool ignoreCooldown);
}
