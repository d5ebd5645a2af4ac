namespace Glimmerfold.Game.Services.Ads;

/// <summary>When a screen's banner goes: never by itself, after a time, with the scene, or with its object.</summary>
public enum AdBannerHide
{
    None = 0,
    Time = 1,
    SceneEnd = 2,
    ObjectState = 3,
}
