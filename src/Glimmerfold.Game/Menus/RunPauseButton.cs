using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;

namespace Glimmerfold.Game.Menus;

/// <summary>
/// A level's pause button, and its back key while the level is shown: it opens the pause popup. Once the run is won
/// or lost the win or continue popup takes over, so a press then does nothing.
/// </summary>
public sealed class RunPauseButton : Component
{
    public void Pause()
    {
        if (GameManager.Live is { GameHasResolved: true })
        {
            return;
        }

        var scenes = SceneController.Live;
        if (scenes is not null && !scenes.IsSceneOpen(SceneNames.PausePopup))
        {
            scenes.OpenSceneAsync(SceneNames.PausePopup, true);
        }
    }
}
