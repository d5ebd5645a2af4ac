using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Tokens;

namespace Glimmerfold.Game.Core;

/// <summary>Actions that designers bind to buttons in scene data.</summary>
public sealed class ButtonFunc : Component
{
    public const string RatingPopup = SceneNames.RatingPopup;
    public const string RestartScene = SceneNames.Restart;

    /// <summary>The level select screen; its scene comes with the level select screen's own work.</summary>
    public const string LevelSelectScene = "LevelSelect";

    public void OpenScene(string sceneName) => SceneController.Instance?.OpenSceneAsync(sceneName, false);

    /// <summary>The rating popup goes through the game manager, so its cooldown rules apply.</summary>
    public void OpenPopup(string sceneName)
    {
        if (sceneName == RatingPopup)
        {
            GameManager.Instance?.ShowRatePopup();
            return;
        }

        SceneController.Instance?.OpenSceneAsync(sceneName, true);
    }

    public void CloseScene(string sceneName) => SceneController.Instance?.CloseSceneAsync(sceneName);

    /// <summary>Opens the current level for a new run.</summary>
    public void OpenLevel()
    {
        if (!GameManager.IsShuttingDown)
        {
            GameManager.Instance?.ResetResolve();
        }

        Levels?.OpenCurrentLevel();
    }

    public void OpenNextLevel()
    {
        var levels = Levels;
        levels?.UpdateCurrLevel(1);
        levels?.OpenCurrentLevel();
    }

    /// <summary>In endless mode there is nothing to select: the endless scene opens.</summary>
    public void OpenLevelSelect()
    {
        var levels = Levels;
        OpenScene(levels is { IsEndless: true } ? levels.CurrLevelIdString : LevelSelectScene);
    }

    public void StartTrackLevelEarnings()
    {
        if (!CurrencyManager.IsShuttingDown)
        {
            CurrencyManager.Instance?.TrackLevelEarnings();
        }
    }

    public void ResetScore()
    {
        if (!ScoreManager.IsShuttingDown)
        {
            ScoreManager.Instance?.ResetScore();
        }
    }

    public void ExitApp()
    {
        AudioManager.ButtonSFX(AudioIds.Button);
        Runtime.Quit();
    }

    public void TogglePlayerActive(bool isActive) => GameManager.RaisePlayerActive(isActive);

    public void PlayTrack(string id) => AudioManager.Instance?.PlayAudio(id);

    /// <summary>Reboots through the "Restart" scene.</summary>
    public void Reconnect() => SceneController.Instance?.OpenSceneAsync(RestartScene, false);

    public void OpenStore() => Runtime.Device.OpenUrl(GameManager.googleGameLink);

    /// <summary>Opens the token service's wallet app.</summary>
    public void OpenZRBApp()
    {
        if (!ZRBManager.IsShuttingDown && ZRBManager.Instance is { } zrb)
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

    private static LevelManager? Levels => LevelManager.IsShuttingDown ? null : LevelManager.Instance;
}
