namespace Glimmerfold.Game.Services.Ads;

/// <summary>Which network serves a placement: the video network (interstitial, rewarded, banner) or the native one.</summary>
public enum AdProvider
{
    Vidora = 0,
    Mintegral = 1,
}
