using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Puzzles.Weight;

/// <summary>
/// Makes an object one of a sorting puzzle's sortable objects: it counts itself in with its balance, by its name,
/// and out again when it is destroyed, so the balance knows when too few of a kind are left.
/// </summary>
public sealed class WeightTarget : Component, IStartSpawnTarget
{
    public WeightBalance? targetBalance;
    public bool hasLogged;

    /// <summary>Hands the object to a balance and counts it in, even when it had already counted itself in.</summary>
    public void Initialize(WeightBalance? newTarget)
    {
        targetBalance = newTarget;
        if (targetBalance is not null)
        {
            hasLogged = true;
            targetBalance.ChangeWeightTarget(GameObject.Name, true);
        }
    }

    void IStartSpawnTarget.Initialize(Component? weightBalance) => Initialize(weightBalance as WeightBalance);

    protected override void Start()
    {
        if (targetBalance is not null && !hasLogged)
        {
            hasLogged = true;
            targetBalance.ChangeWeightTarget(GameObject.Name, true);
        }
    }

    protected override void OnDestroy()
    {
        // A level being unloaded takes its objects with it; that is no object running out, and a failure raised now
        // would resolve a run in the middle of the scene change.
        if (targetBalance.IsAlive() && GameObject.Scene is not { IsUnloading: true })
        {
            targetBalance!.ChangeWeightTarget(GameObject.Name, false);
        }
    }
}
