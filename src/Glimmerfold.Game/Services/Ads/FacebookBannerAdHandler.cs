using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Services.Ads;

/// <summary>The Facebook banner placement: its two ids are settings.</summary>
public sealed class FacebookBannerAdHandler : FacebookAdHandler
{
    protected override void Start()
    {
        var settings = ServiceSettings.Load(Runtime);
        androidAdId = settings.FacebookBannerAndroidId;
        iOSAdId = settings.FacebookBannerIosId;
        LoadAd();
    }
}
