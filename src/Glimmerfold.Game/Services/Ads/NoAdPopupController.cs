using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;

namespace Glimmerfold.Game.Services.Ads;

/// <summary>
/// The "NoAdPopup" popup: the player switches ads off until the next launch. The game stands still while it is
/// open, and runs again however it closes (its button, the back key, another scene opened over everything).
/// </summary>
public sealed class NoAdPopupController : Component
{
    public const string SceneName = SceneNames.NoAdPopup;

    public void DisableAd()
    {
        if (AdManager.Live is { } ads)
        {
            ads.disableAds = true;
            ads.HideBannerAd(true);
        }

        AudioManager.ButtonSFX(AudioIds.Button);
        SceneController.Instance?.CloseSceneAsync(SceneName);
    }

    protected override void OnEnable()
    {
        TimeHold.Hold(this);
        GameManager.RaisePlayerActive(false);
    }

    protected override void OnDisable()
    {
        TimeHold.Release(this);
        if (!GameManager.IsShuttingDown && !TimeHold.HeldByOtherThan(this))
        {
            GameManager.RaisePlayerActive(true);
        }
    }
}
