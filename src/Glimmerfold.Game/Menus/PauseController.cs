using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Gameplay.Player;

namespace Glimmerfold.Game.Menus;

/// <summary>
/// The pause popup over a level: the game stands still while it is open. Resume lets the run go on; Main menu
/// leaves the level, after a confirmation while a run is in progress, since leaving then loses the run like a death
/// (<see cref="GameManager.AbandonRun"/>). The settings popup may open over it; the run stays paused until Resume.
/// </summary>
public sealed class PauseController : Component
{
    /// <summary>The question shown before a run in progress is given up; authored hidden.</summary>
    public GameObject? confirmPanel;

    // Whether the avatar answered the player when the popup opened: before the run starts (the start overlay) or
    // while it dies, it must not come alive on Resume.
    private bool wasPlayerActive;
    private bool closing;

    public void Resume()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        TimeHold.Release(this);
        if (wasPlayerActive && GameManager.Live is { RunInProgress: true } && !TimeHold.HeldByOtherThan(this))
        {
            GameManager.RaisePlayerActive(true);
        }

        SceneController.Instance?.CloseSceneAsync(SceneNames.PausePopup);
    }

    /// <summary>Main menu: asks first while a run is in progress; otherwise there is nothing to lose and the menu opens.</summary>
    public void AskToLeave()
    {
        if (closing)
        {
            return;
        }

        if (GameManager.Live is { RunInProgress: true } && confirmPanel.IsAlive())
        {
            confirmPanel!.SetActive(true);
            return;
        }

        Leave();
    }

    public void Stay()
    {
        if (confirmPanel.IsAlive())
        {
            confirmPanel!.SetActive(false);
        }
    }

    /// <summary>Gives the run up (a loss, as a death) and opens the main menu.</summary>
    public void Leave()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        if (GameManager.Live is { } game)
        {
            game.AbandonRun();
        }
        else
        {
            SceneController.Instance?.OpenSceneAsync(SceneNames.MainMenu, false);
        }
    }

    protected override void OnEnable()
    {
        TimeHold.Hold(this);
        wasPlayerActive = Runtime.FindObjectOfType<PlayerController>() is { playerActive: true };
        GameManager.RaisePlayerActive(false);
    }

    protected override void OnDisable() => TimeHold.Release(this);
}
