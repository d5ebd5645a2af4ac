using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Services.Ads;

/// <summary>
/// Base of the Facebook ad network's placements. No call reaches that network in this system: the handlers keep
/// their placement ids and log what the network would report.
/// </summary>
public class FacebookAdHandler : Component
{
    public string analyticsClickEvent = string.Empty;
    public string analyticsImpressionEvent = string.Empty;
    public int currScreenOrientation;
    public bool hasLoaded;

    // Placement ids are settings of the placement that sets them, never content.
    [NonSerialized] public string androidAdId = string.Empty;
    [NonSerialized] public string iOSAdId = string.Empty;

    public virtual void LoadAd()
    {
    }

    public virtual void OnAdFailed(string error) => Log.Error("{0} FB ad failed: {1}", GameObject.Name, error);

    public virtual void OnAdLoggedImpression() => Log.Info("{0} logged FB ad impression", GameObject.Name);

    public virtual void OnAdClicked() => Log.Info("{0} FB ad clicked", GameObject.Name);

    public virtual void OnAdClosed() => Log.Info("{0} FB ad did close", GameObject.Name);

    public string GetAdId() => androidAdId;
}
