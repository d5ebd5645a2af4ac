

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>The "editorSpawnData" record: the spawn editor's rows in order.</summary>
public sealed class SpawnRateInfoJson
{
    public List<SpawnRateInfo> spawnRates = [];
}
