/*
 * Logs a load request and passes a reported failure on to onAdFail. Start clears both placement
 * ids without calling LoadAd, so the load has to be requested from elsewhere.
 */
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Services.Ads;

/// <summary>The Facebook rewarded placement; a failure is told to the designer's listeners.</summary>
public sealed class FacebookRewardAdHandler : FacebookAdHandler
{
    public bool isLoaded;
    public BoundEvent onAdSuccess = new();
    public BoundEvent onAdRequest = new();
    public BoundEvent onAdFail = new();

    public override void LoadAd() => Log.Info("Load FB reward Ad");

    public void ShowAd()
    {
    }

    public override void OnAdFailed(string error)
    {
        // Logs first, so the error is recorded even if a listener throws.
        base.OnAdFailed(error);
        onAdFail.Invoke();
    }

    protected override void Start()
    {
        androidAdId = string.Empty;
        iOSAdId = string.Empty;
    }
}
