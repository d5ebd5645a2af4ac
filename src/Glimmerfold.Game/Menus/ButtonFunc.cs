using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services.Ads;
using Glimmerfold.Game.Services.Social;
using Glimmerfold.Game.Tokens;

namespace Glimmerfold.Game.Menus;

/// <summary>Actions that designers bind to buttons in scene data.</summary>
public sealed class ButtonFunc : Component
{
    public const string RatingPopup = SceneNames.RatingPopup;
    public const string RestartScene = SceneNames.Restart;
    public const string LevelSelectScene = SceneNames.LevelSelect;

    public const string AppShareMessage = "Play this game";
    public const string SharePictureSetting = "links.sharePicture";
    public const string DeveloperPageSetting = "links.developerPage";

    /// <summary>The picture shown with shares; the setting <see cref="SharePictureSetting"/> overrides it.</summary>
    public string sharePicture = string.Empty;

    /// <summary>The developer's store page shared by the link share; <see cref="DeveloperPageSetting"/> overrides it.</summary>
    public string developerPage = string.Empty;

    public void OpenScene([ContentRef(ContentKind.Scene)] string sceneName) => SceneController.Instance?.OpenSceneAsync(sceneName, false);

    /// <summary>The rating popup goes through the game manager, so its cooldown rules apply.</summary>
    public void OpenPopup([ContentRef(GameContentKind.Popup)] string sceneName)
    {
        if (sceneName == RatingPopup)
        {
            GameManager.Instance?.ShowRatePopup();
            return;
        }

        SceneController.Instance?.OpenSceneAsync(sceneName, true);
    }

    public void CloseScene([ContentRef(GameContentKind.Popup)] string sceneName) => SceneController.Instance?.CloseSceneAsync(sceneName);

    /// <summary>Opens the current level for a new run; a run of endless mode before it does not carry over.</summary>
    public void OpenLevel() => Levels?.PlayCurrentLevel(endless: false);

    /// <summary>The main menu's Endless entry: the endless scene through the endless rule, the levels left where they are.</summary>
    public void OpenEndless()
    {
        if (Levels is not { } levels)
        {
            return;
        }

        if (!levels.IsEndlessUnlocked)
        {
            Log.Warning("Endless mode opens once {0} levels are won", levels.endlessUnlockLevel);
            return;
        }

        levels.PlayCurrentLevel(endless: true);
    }

    /// <summary>
    /// A game set to endless mode by its designer has no levels to pick: its endless scene opens instead. An endless
    /// run from the menu's Endless entry does not count here, so the levels stay one press away after it.
    /// </summary>
    public void OpenLevelSelect()
    {
        var levels = Levels;
        OpenScene(levels is { isEndless: true } ? levels.CurrLevelIdString : LevelSelectScene);
    }

    public void OpenNextLevel()
    {
        var levels = Levels;
        levels?.UpdateCurrLevel(1);
        levels?.OpenCurrentLevel();
    }

    public void StartTrackLevelEarnings()
    {
        CurrencyManager.Live?.TrackLevelEarnings();
    }

    public void ResetScore()
    {
        ScoreManager.Live?.ResetScore();
    }

    /// <summary>The one way out of the game; closing the window ends the same way (the runtime's quit).</summary>
    public void ExitApp()
    {
        AudioManager.ButtonSFX(AudioIds.Button);
        Runtime.Quit();
    }

    public void TogglePlayerActive(bool isActive) => GameManager.RaisePlayerActive(isActive);

    public void PlayTrack([ContentRef(GameContentKind.Sound)] string id) => AudioManager.Instance?.PlayAudio(id);

    /// <summary>0 the ad manager's interstitial, 1 its rewarded video, 2 its banner; any other number names no ad.</summary>
    public void PlayAd(int adId)
    {
        var ads = AdManager.Live;
        var id = adId switch
        {
            0 => ads?.interstatialId,
            1 => ads?.rewardedId,
            2 => ads?.bannerId,
            _ => string.Empty,
        };
        if (id is { Length: 0 })
        {
            Log.Error("Ad Empty");
            return;
        }

        if (id is not null)
        {
            ads!.ShowAd(id, true);
        }
    }

    /// <summary>One hit of the ad manager's interstitial trigger <paramref name="adId"/>; it asks for an interstitial when due.</summary>
    public void TriggerInterstatial(string adId) => AdManager.Live?.CheckInterstatialTrigger(adId);

    /// <summary>The wheel's interstitial, every so many spins.</summary>
    public void PlaySpinAd()
    {
        if (SpinWheel is { } wheel && wheel.WillPlaySpinAd())
        {
            AdManager.Live?.ShowAd(AdFormat.Interstatial, true);
        }
    }

    public void CheckRatingAfterSpin() => SpinWheel?.CheckShowRating();

    /// <summary>Reboots through the "Restart" scene.</summary>
    public void Reconnect() => SceneController.Instance?.OpenSceneAsync(RestartScene, false);

    /// <summary>Opens the token service's wallet app.</summary>
    public void OpenZRBApp()
    {
        if (ZRBManager.Live is { } zrb)
        {
            ZRBManager.OpenApp(zrb.PackageName, string.Empty);
        }
    }

    public void RequestPermission()
    {
        var permission = GamePlatform.StoragePermission(Runtime);
        if (!permission.IsGranted(Runtime))
        {
            permission.Request(Runtime);
        }
    }

    public void OpenStore() => GamePlatform.Links(Runtime).Open(Runtime, GameManager.googleGameLink);

    public void FacebookLogin() => FacebookManager.Live?.LoginToFacebook();

    /// <summary>The feed share carries no texts of its own, only the picture.</summary>
    public void FacebookFeedShare() =>
        FacebookManager.Live?.ShareToFacebookFeed(string.Empty, string.Empty, string.Empty, string.Empty, Setting(SharePictureSetting, sharePicture));

    public void FacebookLinkShare() =>
        FacebookManager.Live?.ShareLinkToFacebook(Setting(DeveloperPageSetting, developerPage), string.Empty, string.Empty, Setting(SharePictureSetting, sharePicture));

    public void FacebookAppShare() => FacebookManager.Live?.AppShare(AppShareMessage);

    private static LevelManager? Levels => LevelManager.Live;

    private static SpinWheelManager? SpinWheel => SpinWheelManager.Live;

    private string Setting(string key, string authored) => Runtime.Config.Get(key, null) is { Length: > 0 } v ? v : authored;
}
