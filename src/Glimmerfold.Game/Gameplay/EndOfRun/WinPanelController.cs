using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Gameplay.EndOfRun;

/// <summary>
/// The "WinScene" popup's ways on: the next level or the main menu. The win has already advanced and saved the
/// level, so Next opens the current one. The back key presses the menu button: it never starts a level unasked.
/// When the win added to the next unlockable piece, the unlock screen shows it over where the player went.
/// </summary>
public sealed class WinPanelController : Component
{
    /// <summary>Where the player goes from the win panel.</summary>
    public enum Exit
    {
        NextLevel = 0,
        MainMenu = 1,
    }

    // Set by the first choice: a double click, or the back key right after a click, must not open a second scene.
    private bool leaving;

    public void NextLevel() => Leave(Exit.NextLevel);

    public void MainMenu() => Leave(Exit.MainMenu);

    /// <summary>Every way out of the win panel goes through here, so what follows a win happens once, whichever way.</summary>
    public void Leave(Exit exit)
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        switch (exit)
        {
            case Exit.NextLevel:
                LevelManager.Live?.PlayCurrentLevel(endless: false);
                break;
            default:
                SceneController.Instance?.OpenSceneAsync(SceneNames.MainMenu, false);
                break;
        }

        ItemUnlockManager.Live?.ShowAfterWin();
    }
}
