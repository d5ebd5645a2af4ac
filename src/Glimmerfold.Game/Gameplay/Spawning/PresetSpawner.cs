using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>
/// Fills the level's spawn points once and removes itself: points kept for an id get that id's template, then each
/// record places its count on the free points in a shuffled order. The index into the free points counts the kept
/// points' spawns too, so as many free points as there were kept spawns stay empty at the front of the order.
/// </summary>
public sealed class PresetSpawner : Component
{
    public bool initOnAwake = true;
    public List<PresetSpawnData> spawnList = [];
    public int spawnedItemsCount;

    public void AdjustSpawnCount(string id, int newSpawnCount) =>
        spawnList.Find(d => d is not null && d.SpawnId == id)?.ChangeSpawnCount(newSpawnCount);

    public void Initialize()
    {
        var free = new List<SpawnPointController>();
        foreach (var point in Runtime.FindObjectsOfType<SpawnPointController>())
        {
            var record = point.HasOverride() ? spawnList.Find(d => d is not null && d.SpawnId == point.OverrideSpawnId) : null;
            if (record is null)
            {
                free.Add(point);
                continue;
            }

            if (record.SpawnTemplate is { } template)
            {
                Instantiate(template, point.Transform);
            }

            spawnedItemsCount++;
            record.IncrementSpawnCount(-1);
        }

        Utilities.RandomizeList(free);
        foreach (var record in spawnList)
        {
            for (var i = 0; record is not null && i < record.SpawnCount; i++)
            {
                if (spawnedItemsCount >= free.Count)
                {
                    Log.Warning("Preset Spawner: Not enough spawn points");
                    continue;
                }

                if (record.SpawnTemplate is { } template)
                {
                    Instantiate(template, free[spawnedItemsCount].Transform);
                }

                spawnedItemsCount++;
            }
        }

        Destroy(GameObject);
    }

    protected override void Awake()
    {
        if (initOnAwake)
        {
            Initialize();
        }
    }
}
