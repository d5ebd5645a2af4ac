using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Levels;

/// <summary>Turns the level manager's announcements into designer-set actions inside a level scene.</summary>
public sealed class LevelManagerListener : Component
{
    public BoundEvent onGameStart = new();
    public BoundEvent onGameEnd = new();
    public BoundEvent onGameWin = new();
    public BoundEvent onGameLose = new();

    protected override void Awake()
    {
        LevelManager.OnGameEnd.ListenWhileEnabled(this, HandleGameEnd);
        GameManager.OnPlayerActive.ListenWhileEnabled(this, HandlePlayerActive);
    }

    private void HandleGameEnd(bool isWin)
    {
        onGameEnd.Invoke();
        (isWin ? onGameWin : onGameLose).Invoke();
    }

    // Runs whenever the player is switched on again, not only at the first start of a run.
    private void HandlePlayerActive(bool active)
    {
        if (active)
        {
            onGameStart.Invoke();
        }
    }
}
