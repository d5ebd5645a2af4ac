using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>How many copies of one template the start spawner scatters.</summary>
public sealed class StartSpawnData
{
    public Template? spawnTemplate;
    public int spawnCount;

    public Template? SpawnTemplate => spawnTemplate;

    public int SpawnCount => spawnCount;
}
