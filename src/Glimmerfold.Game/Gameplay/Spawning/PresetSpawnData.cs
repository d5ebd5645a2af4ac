/*
 * Pairs a template and its id with a mutable count, which is either replaced outright or shifted
 * by a delta.
 */
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>How many copies of one template the preset spawner places.</summary>
public sealed class PresetSpawnData
{
    public string spawnId = string.Empty;
    public int spawnCount;
    public Template? spawnTemplate;

    public string SpawnId => spawnId;

    public int SpawnCount => spawnCount;

    public Template? SpawnTemplate => spawnTemplate;

    public void ChangeSpawnCount(int newSpawnCount) => spawnCount = newSpawnCount;

    /// <summary>
    /// Floors the sum at 0: a count of 3 with a delta of -5 becomes 0, not -2.
    /// </summary>
    public void IncrementSpawnCount(int delta) => spawnCount = Math.Max(0, spawnCount + delta);
}
