using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>A point the preset spawner fills; one with an override id is kept for that id's record.</summary>
public sealed class SpawnPointController : Component
{
    public string overrideSpawnId = string.Empty;

    public string OverrideSpawnId => overrideSpawnId;

    public bool HasOverride() => !string.IsNullOrEmpty(overrideSpawnId);
}
