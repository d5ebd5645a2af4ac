using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Events;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Enemies;

/// <summary>
/// The scene's count of live enemies and what it means for the run: it counts them when first active, hears each
/// spawn and death, and by <see cref="currObjective"/> raises the win (all gone, or enough knocked out) or the loss
/// (too few left to save). It also holds the waypoints enemies wander, farthest from it first.
/// </summary>
public sealed class AiGlobalController : Component
{
    public const string NoLevelManagerMessage = "AIGlobal: LevelManager not found! Switching to Elimination mode";

    public int aiMaxCount;
    public int aiMinCount;
    public BoundEvent onLose = new();
    public BoundEvent onWin = new();
    public BoundEvent onReachedMax = new();
    public BoundEvent onReachedMin = new();
    public AiEvent onAiCounted = new();
    public AiEvent onAiDied = new();

    // The knocked-out count for a HUD (a bar of the knockouts a level needs, the lost side of a balance bar): the
    // count says 0 when first active and each counted death says the new total, after onAiDied.
    public AiEvent onAiKilled = new();
    public AiObjectiveType currObjective;

    // Kept for the designers' tables: the waypoints are always sorted.
    public bool autoSortWaypoints = true;

    public List<Transform> wayPoints = [];
    public int targetAlive;
    public int startingAlive;
    public int currAlive;

    public List<Transform> WayPoints => wayPoints;

    /// <summary>The global controller of <paramref name="obj"/>'s scene, if it has one.</summary>
    public static AiGlobalController? InSceneOf(GameObject obj)
    {
        foreach (var controller in obj.Runtime.FindObjectsOfType<AiGlobalController>())
        {
            if (ReferenceEquals(controller.GameObject.Scene, obj.Scene))
            {
                return controller;
            }
        }

        return null;
    }

    public int GetKilledCount() => startingAlive - currAlive;

    public void AiSpawned()
    {
        currAlive++;
        if (aiMaxCount > 0 && currAlive >= aiMaxCount)
        {
            onReachedMax.Invoke();
        }
    }

    public void AiDied()
    {
        // Without a level manager there is no game to wait for: deaths count (the Elimination fallback needs them).
        if (LevelManager.IsShuttingDown || LevelManager.Live is { GameStarted: false })
        {
            return;
        }

        currAlive--;
        onAiDied.Invoke(currAlive);
        onAiKilled.Invoke(GetKilledCount());
        if (aiMinCount >= currAlive)
        {
            onReachedMin.Invoke();
        }

        switch (currObjective)
        {
            case AiObjectiveType.ScoreElimination when startingAlive - currAlive >= targetAlive:
            case AiObjectiveType.Elimination when currAlive <= 0:
                onWin.Invoke();
                break;
            case AiObjectiveType.Save when currAlive < targetAlive:
                onLose.Invoke();
                break;
        }
    }

    // Sorted before any Start: the enemies, first in scene order, pick their first waypoint from the sorted list.
    protected override void Awake()
    {
        var from = Transform.Position;
        wayPoints.RemoveAll(static w => w is null);
        wayPoints.Sort((a, b) => Vector3.Distance(b.Position, from).CompareTo(Vector3.Distance(a.Position, from)));
    }

    protected override void Start()
    {
        // The enemies of the scene come before it in scene order: their own spawn reports are overwritten here.
        var count = 0;
        foreach (var ai in Runtime.FindObjectsOfType<AiController>())
        {
            if (ReferenceEquals(ai.GameObject.Scene, GameObject.Scene))
            {
                count++;
            }
        }

        startingAlive = currAlive = count;

        // The manager first: a level without one (or without a requirement) must not stop the count.
        var levels = LevelManager.Live;
        if (levels is null)
        {
            targetAlive = 0;

            // In the game a level without its manager is a fault; a scene opened on its own, with no game around it
            // (the content check, a tool), only says so.
            if (GameManager.Live is not null)
            {
                Log.Error(NoLevelManagerMessage);
            }
            else
            {
                Log.Warning(NoLevelManagerMessage);
            }

            currObjective = AiObjectiveType.Elimination;
        }
        else
        {
            targetAlive = levels.CurrRatingReq?.FirstRequirement ?? 0;
        }

        onAiCounted.Invoke(currAlive);
        onAiKilled.Invoke(GetKilledCount());
    }
}
