namespace Glimmerfold.Game.Services.Ads;

/// <summary>The kinds of ad a screen asks for; <see cref="Mintegral"/> is the native ad panel's.</summary>
public enum AdFormat
{
    Interstatial = 0,
    Rewarded = 1,
    Banner = 2,
    Mintegral = 3,
}
