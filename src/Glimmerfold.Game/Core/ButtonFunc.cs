using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Core;

/// <summary>Actions that designers bind to buttons in scene data.</summary>
public sealed class ButtonFunc : Component
{
    public const string RatingPopup = SceneNames.RatingPopup;
    public const string RestartScene = SceneNames.Restart;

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
}
