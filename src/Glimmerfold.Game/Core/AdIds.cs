namespace Glimmerfold.Game.Core;

/// <summary>
/// The ad placements that buttons name by number. The ad networks are an inert seam in this system, so these ids
/// only travel as far as it.
/// </summary>
public static class AdIds
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string Banner = "banner";
}
