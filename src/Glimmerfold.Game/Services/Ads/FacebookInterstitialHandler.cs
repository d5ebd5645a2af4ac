using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Services.Ads;

/// <summary>The Facebook interstitial placement: asks for its ad, which never comes.</summary>
public sealed class FacebookInterstitialHandler : FacebookAdHandler
{
    public override void LoadAd() => Log.Info("Interstitial requested");

    public void ShowAd()
    {
    }

    protected override void Start()
    {
        androidAdId = string.Empty;
        iOSAdId = string.Empty;
        LoadAd();
    }
}
