namespace Glimmerfold.Game.Platform;

/// <summary>
/// The ad seam as this system ships it: no ad network is reached, so no ad is ever ready and none completes.
/// Screens that offer an ad ask first and fall back to their other choices.
/// </summary>
public sealed class InertAdService : IAdService
{
    public bool IsAdReady(string adId) => false;

    public void ShowAd(string adId, bool ignoreCooldown)
    {
    }

    public void ShowBannerAd(float delay)
    {
    }
}
