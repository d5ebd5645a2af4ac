using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Gameplay.Frenzy;
using Glimmerfold.Game.Gameplay.Objectives;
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

    /// <summary>Copies the pool makes ahead per frame while the level loads: the frames behind its spinner stay short.</summary>
    public const int WarmCopiesPerFrame = 4;

    /// <summary>The most copies of one template made ahead, however fast a table spawns.</summary>
    public const int MaxWarmCopies = 64;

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
    private readonly Countdowns bonusTimer = new();

    public static RuntimeListeners<Action<bool>> OnBonusTime => OnBonusTimeListeners;

    public List<string> Variants => variants;

    /// <summary>Where spawned objects and their effects come from and go back to.</summary>
    public SpawnPool Pool { get; } = new();

    /// <summary>Objectives this spawner has put on the field so far.</summary>
    public int SpawnedCount { get; private set; }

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

    /// <summary>
    /// The largest share of the draws <paramref name="template"/> gets at any progression level the table knows, or
    /// in a bonus (level -1): what its part of the field can be at most.
    /// </summary>
    public static float LargestShare(List<ProgressSpawnInfo> entries, Template template)
    {
        var top = 0;
        foreach (var e in entries)
        {
            top = Math.Max(top, e.batch);
        }

        var largest = 0f;
        for (var level = -1; level <= top; level++)
        {
            var all = EligibleWeight(entries, level);
            if (all <= 0f)
            {
                continue;
            }

            var mine = 0f;
            foreach (var e in entries)
            {
                if (e.batch <= level && ReferenceEquals(e.template, template))
                {
                    mine += e.weight;
                }
            }

            largest = MathF.Max(largest, mine / all);
        }

        return largest;
    }

    /// <summary>Objects the chain can create per second at most: its largest batches at the shortest delays.</summary>
    public float PeakSpawnRate()
    {
        var batch = randomizeBatchCount ? Math.Max(minBatchSpawnCount, Math.Max(maxBatchSpawnCount, bonusSpawnCount)) : minBatchSpawnCount;
        batch = Math.Max(1, batch);
        var cycle = MathF.Max(0f, spawnCooldown) + (batch * MathF.Max(0f, minBatchDelay));
        return cycle > 0.01f ? batch / cycle : batch * 100f;
    }

    /// <summary>
    /// Copies the pool makes ahead of a template whose objects live <paramref name="seconds"/>: as many as the chain
    /// can have alive at its peak rate, for the template's largest share.
    /// </summary>
    public static int WarmCopies(float peakRate, float seconds, float share, bool streaks = false)
    {
        if (share <= 0f)
        {
            return 0;
        }

        var alive = seconds > 0f && float.IsFinite(seconds) ? (peakRate * seconds) + 1f : MaxWarmCopies;
        var expected = alive * share;
        var spare = streaks ? 3f * MathF.Sqrt(expected) : 0f;
        return (int)Math.Clamp(MathF.Ceiling(expected + spare) + 1f, 1f, MaxWarmCopies);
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

    /// <summary>
    /// Starts the chain; a chain already running is stopped first, so there is only ever one. A resolved run starts
    /// none: only a continue, which re-arms the run first, brings spawning back.
    /// </summary>
    public void StartSpawn()
    {
        StopSpawn();
        if (GameManager.RunResolved)
        {
            willSpawn = false;
            return;
        }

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
        ProgressSpawnInfo? designed = null;
        foreach (var e in spawnList)
        {
            if (e is not null && e.id == id)
            {
                designed = e;
                break;
            }
        }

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

        // A new bonus replaces the running one's timer. Timed here rather than by a sequence: a shower or a frenzy
        // in the middle of a run allocates nothing.
        bonusTimer.Clear();
        bonusDisplay?.SetActive(true);
        bonusTimer.Start(bonusTime, Time.FrameCount);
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
        SpawnedCount++;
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
        StartSequence(WarmPoolCR());
    }

    protected override void OnDestroy() => isDestroyed = true;

    protected override void Update()
    {
        if (bonusTimer.Tick(Time.DeltaTime, Time.FrameCount) > 0)
        {
            EndBonus();
        }

        // Zero or a negative interval both mean no progression, never a step every frame.
        if (!willSpawn || pauseProgression || progressionIncreaseTime <= 0f || GameManager.RunResolved)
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
        willSpawn = false;
        bonusTimer.Clear();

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
                if (GameManager.RunResolved || !SpawnOne() || !willSpawn || !IsActiveAndEnabled)
                {
                    spawnCR = null;
                    yield break;
                }
            }
        }
    }

    /// <summary>
    /// Fills the pool while the level loads (behind its spinner, before the tap that starts the run): the table's
    /// objectives, the effects they leave and the sounds they play, so a run creates nothing of its own.
    /// </summary>
    private IEnumerator<Wait> WarmPoolCR()
    {
        var made = 0;
        var rate = PeakSpawnRate();
        var effects = new List<Template>();
        var sounds = new List<string>();
        var switchTargets = new List<string>();
        var shieldEffects = new List<Template>();
        var spares = new List<(Template Template, int Copies)>();
        var templates = new List<Template>();
        foreach (var e in spawnListCopy)
        {
            if (e.template is { } t && !templates.Contains(t))
            {
                templates.Add(t);
            }
        }

        parent ??= Transform;
        var total = 0;
        foreach (var template in templates)
        {
            // The first copy tells how long its objects live and what they leave behind.
            var first = Pool.MadeOf(template) > 0 ? null : Pool.Warm(this, template, parent);
            var objective = first?.GetComponent<ObjectiveController>();
            var lifeSpan = objective?.lifeSpan ?? ObjectiveController.DefaultEffectLifetime;
            if (objective is not null)
            {
                NoteEffect(effects, objective.deathEffect);
                NoteEffect(effects, objective.positiveDeathEffect);
                NoteEffect(effects, (objective as ImmuneObjective)?.particleTemplate);
                NoteEffect(shieldEffects, (objective as ImmuneObjective)?.particleTemplate);
                if (!string.IsNullOrEmpty(objective.collideAudio) && !sounds.Contains(objective.collideAudio))
                {
                    sounds.Add(objective.collideAudio);
                }
            }

            if (objective is VisualObjectiveController { isSwitcher: true } switcher)
            {
                // A switcher picks from the spawner's variants once it is in play, or from its own.
                foreach (var v in variants.Count > 0 ? variants : switcher.variants)
                {
                    if (!switchTargets.Contains(v))
                    {
                        switchTargets.Add(v);
                    }
                }
            }

            var copies = WarmCopies(rate, lifeSpan, LargestShare(spawnListCopy, template));
            spares.Add((template, WarmCopies(rate, lifeSpan, LargestShare(spawnListCopy, template), streaks: true)));
            total += copies;
            spawnedObjects.Capacity = Math.Max(spawnedObjects.Capacity, total);
            while (Pool.MadeOf(template) < copies)
            {
                Pool.Warm(this, template, parent);
                if (++made % WarmCopiesPerFrame == 0)
                {
                    yield return Wait.Frame;
                }
            }
        }

        var onAvatar = 0;
        foreach (var template in effects)
        {
            var copies = 1;
            while (Pool.MadeOf(template) < copies)
            {
                // An effect is timed by its handler: the catch that takes it adds none then.
                var copy = Pool.Warm(this, template, null);
                if (copy.GetComponent<ParticleHandler>() is null)
                {
                    copy.AddComponent<ParticleHandler>();
                }

                if (copies == 1)
                {
                    var system = copy.GetComponent<Engine.Particles.ParticleSystem>() ?? copy.GetComponentInChildren<Engine.Particles.ParticleSystem>();
                    copies = WarmCopies(rate, system is null ? ObjectiveController.DefaultEffectLifetime : system.duration + 0.05f, 1f);
                    onAvatar += shieldEffects.Contains(template) ? copies : 0;
                }

                if (++made % WarmCopiesPerFrame == 0)
                {
                    yield return Wait.Frame;
                }
            }
        }

        foreach (var sound in sounds)
        {
            AudioManager.Live?.Prepare(sound);
        }

        // A catch vibrates the device: its services are made now rather than at the run's first catch.
        _ = Runtime.Device;

        // Room for a streak of draws that favours one kind (a switcher that lives long, drawn three times running).
        // Made last, so everything above is made on the frames, and draws what it draws from the run's random
        // numbers, as it always did: a seeded run plays as before.
        foreach (var (template, copies) in spares)
        {
            while (Pool.MadeOf(template) < copies)
            {
                Pool.Warm(this, template, parent);
                if (++made % WarmCopiesPerFrame == 0)
                {
                    yield return Wait.Frame;
                }
            }
        }

        // A shield's effect is put on the part of the avatar it touched: each part has room for them now.
        if (onAvatar > 0 && Runtime.FindObjectOfType<PlayerController>() is { } player)
        {
            foreach (var part in player.GameObject.GetComponentsInChildren<Engine.Physics.Collider>(true))
            {
                if (part.GameObject.CompareTag(PlayerModelController.PlayerTag))
                {
                    part.Transform.ReserveChildren(part.Transform.ChildCount + onAvatar);
                }
            }
        }

        // A switcher gives the avatar another model: the models it can give are made now, hidden.
        if (switchTargets.Count > 0 && Runtime.FindObjectOfType<PlayerModelController>() is { } avatar)
        {
            avatar.Prepare(switchTargets);
        }
    }

    private static void NoteEffect(List<Template> effects, Template? effect)
    {
        if (effect is not null && !effects.Contains(effect))
        {
            effects.Add(effect);
        }
    }

}
