using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Behaviours.Movement;

/// <summary>
/// Base of the level-object behaviours that act only while a level's game runs: on at the level manager's game
/// start (or at once when the object appears mid-run), off when the game manager ends the run.
/// A subclass that overrides <see cref="Awake"/> or <see cref="Start"/> calls the base first.
/// </summary>
public abstract class ObjectTool : Component
{
    public bool isGameActive;

    public virtual void OnGameStart() => isGameActive = true;

    public virtual void OnGameEnd(bool isWin) => isGameActive = false;

    protected override void Awake()
    {
        LevelManager.OnGameStart.ListenWhileEnabled(this, OnGameStart);
        GameManager.OnGameEnd.ListenWhileEnabled(this, OnGameEnd);
    }

    protected override void Start() => isGameActive = LevelManager.Live is { GameStarted: true };
}
