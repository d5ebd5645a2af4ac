

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>The editable part of a spawn entry, as the spawn editor stores it.</summary>
public sealed class SpawnRateInfo
{
    public string id = string.Empty;
    public int level;
    public int weight;

    public SpawnRateInfo()
    {
    }

    public SpawnRateInfo(ProgressSpawnInfo info)
    {
        id = info.id;
        level = info.batch;
        weight = info.weight;
    }
}
