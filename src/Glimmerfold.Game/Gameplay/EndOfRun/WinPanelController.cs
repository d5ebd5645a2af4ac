using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Gameplay.EndOfRun;

/// <summary>
/// The "WinScene" popup's way on. The win has already advanced and saved the level, so Next opens the current one;
/// the unlock screen, when the win added to a piece, comes in between and goes on from there.
/// </summary>
public sealed class WinPanelController : Component
{
    // Set by the first press: a double click, or the back key right after a click, must not open a second scene.
    private bool leaving;

    public void NextLevel()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        if (ItemUnlockManager.Live?.ShowAfterWin(OpenNextLevel) == true)
        {
            return;
        }

        OpenNextLevel();
    }

    private static void OpenNextLevel()
    {
        GameManager.Live?.ResetResolve();
        LevelManager.Live?.OpenCurrentLevel();
    }
}
