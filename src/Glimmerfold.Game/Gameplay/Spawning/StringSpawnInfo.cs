using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>One template a row or grid spawner may place, with its id and weight.</summary>
public sealed class StringSpawnInfo
{
    public string id = string.Empty;
    public float weight;
    public Template? template;
}
