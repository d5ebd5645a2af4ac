using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Gameplay.Pickups;

/// <summary>
/// Drops pickups around itself every <see cref="spawnTime"/> seconds of game time once the player is active. Each
/// activation starts a drop loop of its own and none is ever stopped, so a run that is continued drops faster.
/// </summary>
public sealed class PickUpSpawner : Component
{
    public Template? pickUpTemplate;
    public Vector2 randomSpawnPositionRange;
    public float spawnTime = 8f;
    public int spawnCount = 1;
    public List<PickUpData> spawnData = [];

    /// <summary>Copies of <see cref="pickUpTemplate"/> made while the level loads, so that a run's drops make none.</summary>
    public int prewarm;

    private readonly SpawnPool pool = new();
    private int loops;

    /// <summary>How many drop loops run; one per activation of the player.</summary>
    public int Loops => loops;

    /// <summary>Pickups put on the field so far.</summary>
    public int Dropped { get; private set; }

    /// <summary>
    /// The record a draw <paramref name="r"/> in [0, total weight] picks: the first whose weight is above what is
    /// left of r; a draw that walks past every entry (r at the total) takes the first.
    /// </summary>
    public static PickUpData? Choose(List<PickUpData> records, float r)
    {
        if (records.Count == 0)
        {
            return null;
        }

        for (var i = 0; i < records.Count; i++)
        {
            var weight = records[i].spawnWeight;
            if (r < weight)
            {
                return records[i];
            }

            r -= weight;
        }

        return records[0];
    }

    public float TotalWeight()
    {
        var total = 0f;
        for (var i = 0; i < spawnData.Count; i++)
        {
            total += spawnData[i].spawnWeight;
        }

        return total;
    }

    /// <summary>One drop: <see cref="spawnCount"/> pickups at random offsets, x across the world's x, y across its z.</summary>
    public void Drop()
    {
        for (var i = 0; i < spawnCount; i++)
        {
            var x = Runtime.Random.Range(-randomSpawnPositionRange.X, randomSpawnPositionRange.X);
            var z = Runtime.Random.Range(-randomSpawnPositionRange.Y, randomSpawnPositionRange.Y);
            var record = Choose(spawnData, Runtime.Random.Range(0f, TotalWeight()));
            var template = record?.overrideTemplate ?? pickUpTemplate;
            if (record is null || template is null)
            {
                return;
            }

            // Pooled: a drop every few seconds for a whole run would otherwise make garbage each time.
            var copy = pool.Take(this, template, Transform.Position + new Vector3(x, 0f, z), null);
            if (copy.GetComponent<PickUpItem>() is not { } item)
            {
                return;
            }

            item.Initialize(record);
            Dropped++;
        }
    }

    protected override void Awake() => GameManager.OnPlayerActive.ListenWhileEnabled(this, OnPlayerActive);

    protected override void Start()
    {
        for (var i = 0; i < prewarm && pickUpTemplate is not null; i++)
        {
            pool.Warm(this, pickUpTemplate, null);
        }
    }

    private void OnPlayerActive(bool isActive)
    {
        if (!isActive)
        {
            return;
        }

        loops++;
        StartSequence(DropLoop());
    }

    private IEnumerator<Wait> DropLoop()
    {
        while (true)
        {
            yield return Wait.Seconds(spawnTime);

            // The loop outlives a resolved run, so that a continue finds it still running; behind the panel it drops nothing.
            if (!GameManager.RunResolved)
            {
                Drop();
            }
        }
    }
}
