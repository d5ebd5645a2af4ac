using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Services;

/// <summary>
/// Where every screen asks for ads. No ad network is bound in this game: no ad is ever ready, a banner request
/// has no effect and a show request only keeps its count, so no video ever completes and every ad offer stays
/// unavailable. That is the design of this seam, not a missing piece; callers ask <see cref="IsAdReady"/> first.
/// </summary>
public sealed class AdManager : BaseManager<AdManager>
{
    public string bannerId = "banner";
    public string rewardedId = "rewardedVideo";
    public string interstatialId = "interstatial";
    public int currRewardedCount;
    public bool disableAds;

    public string RewardedId => rewardedId;

    public string InterstatialId => interstatialId;

    public bool IsAdReady(string id, bool overrideTimer = true) => false;

    public void ShowAd(string adId, bool ignoreCooldown = true)
    {
        if (!ignoreCooldown)
        {
            Log.Error("AD: {0} not ready", adId);
            return;
        }

        if (string.Equals(adId, rewardedId, StringComparison.Ordinal))
        {
            currRewardedCount++;
        }
    }

    public void ShowBannerAd(float delay = 0f)
    {
    }

    public void HideBannerAd(bool isDestroy = true)
    {
    }
}
