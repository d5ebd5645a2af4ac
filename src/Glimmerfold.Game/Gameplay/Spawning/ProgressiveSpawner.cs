using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Frenzy;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>
/// Fills a level with objectives: weighted waves from a spawn table whose eligible entries and batch size grow
/// with a progression level, and a bonus phase (a shower at the top level, or a frenzy the frenzy bar starts).
/// Spawning is one chain: cooldown, then a batch of objects each after a short delay, then the next cycle.
/// </summary>
public sealed class ProgressiveSpawner : Component
{
    public const string ImmuneId = "immune";

    private static readonly RuntimeEvent<bool> OnBonusTimeListeners = new();
    private static readonly Comparison<ProgressSpawnInfo> ByWeight = static (a, b) => a.weight.CompareTo(b.weight);

    public List<ProgressSpawnInfo> spawnList = [];
    public Template? endSpawn;
    public GameObject? bonusDisplay;
    public FrenzyHandler? frenzy;
    public Transform? parent;
    public Vector3 positionOffset;
    public float spawnCooldown = 1f;
    public bool randomizeBatchCount = true;
    public int minBatchSpawnCount = 1;
    public int maxBatchSpawnCount = 3;
    public float minBatchDelay = 0.1f;
    public float maxBatchDelay = 0.2f;
    public float progressionIncreaseTime = 30f;
    public int maxProgressionLevel = 10;
    public BonusType bonusModeType = BonusType.Shower;
    public float bonusTime = 10f;
    public float bonusBatchDelay = 0.2f;
    public int bonusSpawnCount = 10;
    [ContentRef(GameContentKind.AvatarModel)]
    public List<string> variants = [];

    public bool willSpawn;
    public bool pauseProgression;
    public bool isBonusTime;
    public bool isDestroyed;
    public int currMaxSpawnCount;
    public int currLevel;
    public float currProgressiontime;
    public float currBatchDelayRange;
    public List<ProgressSpawnInfo> spawnListCopy = [];
    public List<GameObject> spawnedObjects = [];
    public int prevLevel;

    private Sequence? spawnCR;
    private Sequence? bonusCR;

    public static RuntimeListeners<Action<bool>> OnBonusTime => OnBonusTimeListeners;

    public List<string> Variants => variants;

    /// <summary>Where spawned objects and their effects come from and go back to.</summary>
    public SpawnPool Pool { get; } = new();

    /// <summary>True while a spawn chain is pending.</summary>
    public bool IsChainRunning => spawnCR is { IsRunning: true };

    /// <summary>
    /// The weighted choice among the entries allowed at <paramref name="level"/> for a draw <paramref name="r"/>
    /// on [0, S] (S the sum of their weights): the first entry whose weight exceeds what is left of r. A draw that
    /// falls through (r = S) or a table with nothing eligible chooses nothing.
    /// </summary>
    public static ProgressSpawnInfo? Choose(List<ProgressSpawnInfo> entries, int level, float r)
    {
        string? chosen = null;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.batch > level)
            {
                continue;
            }

            if (r < e.weight)
            {
                chosen = e.id;
                break;
            }

            r -= e.weight;
        }

        if (chosen is null)
        {
            return null;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].batch <= level && entries[i].id == chosen)
            {
                return entries[i];
            }
        }

        return null;
    }

    /// <summary>Sum of the weights of the entries allowed at <paramref name="level"/>.</summary>
    public static float EligibleWeight(List<ProgressSpawnInfo> entries, int level)
    {
        var sum = 0f;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].batch <= level)
            {
                sum += entries[i].weight;
            }
        }

        return sum;
    }

    /// <summary>Batch sizes run from the designed minimum to the current maximum, never an inverted range.</summary>
    public static (int Min, int Max) BatchRange(int minBatch, int currMax) => (minBatch, Math.Max(minBatch, currMax));

    public void ToggleSpawnAndKillAll(bool newVal)
    {
        ToggleSpawn(newVal);
        if (!newVal)
        {
            RemoveAllSpawned();
        }
    }

    public void ToggleSpawn(bool newVal)
    {
        if (newVal)
        {
            StartSpawn();
            return;
        }

        willSpawn = false;
        StopSpawn();
    }

    /// <summary>Starts the chain; a chain already running is stopped first, so there is only ever one.</summary>
    public void StartSpawn()
    {
        StopSpawn();
        spawnListCopy.Sort(ByWeight);
        willSpawn = true;
        if (SpawnOne() && willSpawn && IsActiveAndEnabled)
        {
            spawnCR = StartSequence(SpawnLoopCR());
        }
    }

    public void StopSpawn()
    {
        if (spawnCR is not null)
        {
            StopSequence(spawnCR);
            spawnCR = null;
        }
    }

    public void SpawnEnd(bool isWin)
    {
        StopSpawn();
        if (endSpawn is not null)
        {
            Instantiate(endSpawn, Transform.Position, Quaternion.Identity, Transform);
        }
    }

    public void ChangeWeight(string id, int newWeight) => FindCopy(id)?.AdjustWeight(newWeight);

    public void ChangeBatch(string id, int newBatch) => FindCopy(id)?.AdjustBatch(newBatch);

    public void ChangeAllRates(List<SpawnRateInfo>? infos)
    {
        if (infos is null)
        {
            return;
        }

        foreach (var info in infos)
        {
            if (info is not null)
            {
                FindCopy(info.id)?.AdjustRates(info);
            }
        }
    }

    public void RevertChances(string id)
    {
        var copy = FindCopy(id);
        var designed = spawnList.Find(e => e is not null && e.id == id);
        if (copy is not null && designed is not null)
        {
            copy.weight = designed.weight;
        }
    }

    /// <summary>Takes every live spawned object off the field; each one leaves the list as it goes.</summary>
    public void RemoveAllSpawned()
    {
        for (var i = spawnedObjects.Count - 1; i >= 0; i--)
        {
            if (i >= spawnedObjects.Count)
            {
                continue;
            }

            var obj = spawnedObjects[i];
            if (!PooledObject.InPlay(obj))
            {
                spawnedObjects.RemoveAt(i);
                continue;
            }

            PooledObject.Despawn(obj);
        }

        PruneSpawned();
    }

    public void RemoveSpawned(GameObject? obj)
    {
        if (obj is not null)
        {
            spawnedObjects.Remove(obj);
        }
    }

    public void AddBonusPoints(float delta)
    {
        if (bonusModeType == BonusType.Frenzy && frenzy.IsAlive())
        {
            frenzy!.AddFrenzyPoints(delta);
        }
    }

    public void ResetBonusPoints()
    {
        if (bonusModeType == BonusType.Frenzy && frenzy.IsAlive())
        {
            frenzy!.ResetCurrFrenzyPoints();
        }
    }

    public void StartBonus(float bonusDuration)
    {
        isBonusTime = true;
        OnBonusTimeListeners.Invoke(true);
        if (bonusDuration > 0f)
        {
            bonusTime = bonusDuration;
        }

        prevLevel = currLevel;
        currMaxSpawnCount = bonusSpawnCount;
        currLevel = -1;
        currBatchDelayRange = bonusBatchDelay;
        if (bonusModeType == BonusType.Frenzy)
        {
            pauseProgression = true;
        }

        if (bonusCR is not null)
        {
            StopSequence(bonusCR);
        }

        bonusCR = StartSequence(BonusTimerCR());
    }

    /// <summary>One progression step of <paramref name="k"/> levels.</summary>
    public void ProgressionStep(int k)
    {
        currMaxSpawnCount = Math.Min(currMaxSpawnCount + k, maxBatchSpawnCount);
        currLevel += k;
        if (currLevel >= maxProgressionLevel && bonusModeType == BonusType.Shower)
        {
            StartBonus(progressionIncreaseTime);
        }

        if (currLevel < 0)
        {
            currMaxSpawnCount = bonusSpawnCount;
        }
        else if (currLevel == 0)
        {
            currMaxSpawnCount = 1;
        }
    }

    /// <summary>Creates one object of a weighted choice; false (and the chain stops) when nothing can be created.</summary>
    public bool SpawnOne()
    {
        var r = Runtime.Random.Range(0f, EligibleWeight(spawnListCopy, currLevel));
        var entry = Choose(spawnListCopy, currLevel, r);
        if (entry?.template is null)
        {
            Log.Error("Spawn info {0} has no template!", entry?.id ?? string.Empty);
            return false;
        }

        parent ??= Transform;
        var rand = Runtime.Random;
        var x = rand.Range(-positionOffset.X, positionOffset.X);
        var y = rand.Range(-positionOffset.Y, positionOffset.Y);
        var z = rand.Range(-positionOffset.Z, positionOffset.Z);
        var point = parent.Position + new Vector3(x, y, z);
        if (isDestroyed)
        {
            return false;
        }

        PruneSpawned();
        var obj = Pool.Take(this, entry.template, point, parent);
        spawnedObjects.Add(obj);
        return true;
    }

    protected override void Awake()
    {
        GameManager.OnSpawnActive.ListenWhileEnabled(this, ToggleSpawnAndKillAll);
        GameManager.OnGameEnd.ListenWhileEnabled(this, OnGameOver);
        PlayerController.OnImmune.ListenWhileEnabled(this, OnPlayerImmune);
        LevelManager.OnGameEnd.ListenWhileEnabled(this, SpawnEnd);
    }

    protected override void Start()
    {
        spawnListCopy.Clear();
        foreach (var e in spawnList)
        {
            if (e is not null)
            {
                spawnListCopy.Add(new ProgressSpawnInfo(e));
            }
        }

        // The frenzy bar belongs to this spawner's level; it starts this spawner's bonus.
        if (frenzy.IsAlive() && frenzy!.spawner is null)
        {
            frenzy.spawner = this;
        }

        currLevel = 0;
        currMaxSpawnCount = minBatchSpawnCount;
        currBatchDelayRange = maxBatchDelay;
    }

    protected override void OnDestroy() => isDestroyed = true;

    protected override void Update()
    {
        // Zero or a negative interval both mean no progression, never a step every frame.
        if (!willSpawn || pauseProgression || progressionIncreaseTime <= 0f)
        {
            return;
        }

        currProgressiontime += Time.DeltaTime;
        if (currProgressiontime >= progressionIncreaseTime)
        {
            ProgressionStep(1);
            currProgressiontime = 0f;
        }
    }

    private void OnGameOver(bool isWin)
    {
        StopAllSequences();
        spawnCR = null;
        bonusCR = null;

        // Only a running bonus ends: ending an idle one would restore a stale level and slow every objective.
        if (!isWin && isBonusTime)
        {
            EndBonus();
        }
    }

    private void OnPlayerImmune(bool immune)
    {
        if (immune)
        {
            ChangeWeight(ImmuneId, 0);
        }
        else
        {
            RevertChances(ImmuneId);
        }
    }

    private void EndBonus()
    {
        bonusDisplay?.SetActive(false);
        if (bonusModeType == BonusType.Frenzy)
        {
            pauseProgression = false;
            currLevel = prevLevel;
            ProgressionStep(1);
            currProgressiontime = 0f;
        }

        isBonusTime = false;
        currBatchDelayRange = maxBatchDelay;
        OnBonusTimeListeners.Invoke(false);
    }

    private ProgressSpawnInfo? FindCopy(string id)
    {
        for (var i = 0; i < spawnListCopy.Count; i++)
        {
            if (spawnListCopy[i].id == id)
            {
                return spawnListCopy[i];
            }
        }

        return null;
    }

    // Objects destroyed by someone else than their own objective code would otherwise stay listed all run.
    private void PruneSpawned()
    {
        for (var i = spawnedObjects.Count - 1; i >= 0; i--)
        {
            if (!PooledObject.InPlay(spawnedObjects[i]))
            {
                spawnedObjects.RemoveAt(i);
            }
        }
    }

    private IEnumerator<Wait> SpawnLoopCR()
    {
        while (true)
        {
            yield return Wait.Seconds(spawnCooldown);
            var n = minBatchSpawnCount;
            if (randomizeBatchCount)
            {
                var (lo, hi) = BatchRange(minBatchSpawnCount, currMaxSpawnCount);
                n = Runtime.Random.Range(lo, hi + 1);
            }

            for (var i = 0; i < n; i++)
            {
                yield return Wait.Seconds(Runtime.Random.Range(minBatchDelay, maxBatchDelay));
                if (!SpawnOne() || !willSpawn || !IsActiveAndEnabled)
                {
                    spawnCR = null;
                    yield break;
                }
            }
        }
    }

    private IEnumerator<Wait> BonusTimerCR()
    {
        bonusDisplay?.SetActive(true);
        yield return Wait.Seconds(bonusTime);
        bonusCR = null;
        EndBonus();
    }
}
