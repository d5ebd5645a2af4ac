using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Puzzles.Weight;

/// <summary>
/// Watches the weights of one sorting puzzle: passed when every weight holds its requirement (then it clears and
/// tilts them), failed when the census says too few sortable objects of a kind are left for a weight's need.
/// </summary>
public sealed class WeightBalance : Component
{
    public const float CheckInterval = 0.5f;
    public const float RotateDelay = 1f;

    public List<WeightObject> weightObjects = [];
    public List<GameObject> vfxObjects = [];
    public BoundEvent onWeightPassed = new();
    public BoundEvent onWeightFailed = new();
    public bool cleared;
    public List<WeightData> weightTargets = [];

    private bool censusBuilt;

    /// <summary>The census, built on first use (see <see cref="EnsureCensus"/>).</summary>
    public IReadOnlyList<WeightData> Census
    {
        get
        {
            EnsureCensus();
            return weightTargets;
        }
    }

    /// <summary>Counts one sortable object in or out for every weight whose kind its name holds.</summary>
    public void ChangeWeightTarget(string name, bool isIncremenet)
    {
        EnsureCensus();
        foreach (var data in weightTargets)
        {
            if (!string.IsNullOrEmpty(data.targetName) && !name.Contains(data.targetName, StringComparison.Ordinal))
            {
                continue;
            }

            if (isIncremenet)
            {
                data.currWeightTargetCount++;
                continue;
            }

            data.currWeightTargetCount--;
            if (data.IsUnderMinimum() && !GameManager.IsShuttingDown && !cleared)
            {
                onWeightFailed.Invoke();
            }
        }
    }

    public void CheckRequirements()
    {
        // Once passed, the puzzle is over: checking on would pass it again every half second.
        if (cleared)
        {
            return;
        }

        foreach (var weight in weightObjects)
        {
            if (weight.IsAlive() && !weight.HasRequiredWeight)
            {
                return;
            }
        }

        onWeightPassed.Invoke();
        foreach (var weight in weightObjects)
        {
            if (weight.IsAlive())
            {
                weight.ClearObjects(0f);
                weight.RotateObject(RotateDelay);
            }
        }

        cleared = true;
        foreach (var vfx in vfxObjects)
        {
            vfx?.SetActive(true);
        }
    }

    public void RemoveAllWalls()
    {
        foreach (var weight in weightObjects)
        {
            if (weight.IsAlive())
            {
                weight.SetWalls(false);
            }
        }
    }

    /// <summary>
    /// The census copies each weight's requirement. It is built at the balance's first activation (or at the first
    /// count, should an object count itself in before that), after every weight of the scene has drawn its
    /// requirement on creation, whatever the scene order: copied earlier, every minimum would be 0 and the puzzle
    /// could never fail.
    /// </summary>
    private void EnsureCensus()
    {
        if (censusBuilt)
        {
            return;
        }

        censusBuilt = true;
        weightTargets.Clear();
        foreach (var weight in weightObjects)
        {
            if (weight is not null)
            {
                weightTargets.Add(new WeightData(weight.TargetName, 0, weight.RequiredCount));
            }
        }
    }

    protected override void Start()
    {
        EnsureCensus();
        StartSequence(CheckLoop());
    }

    private IEnumerator<Wait> CheckLoop()
    {
        while (!cleared)
        {
            CheckRequirements();
            yield return Wait.Seconds(CheckInterval);
        }
    }
}
