using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay.Collectibles;

/// <summary>One item of a level's shopping list: how many to collect, how many to place, and its icon.</summary>
public sealed class CollectibleRequirementData
{
    public string collectId = string.Empty;
    public int collectCount;
    public int spawnCount;
    [ContentRef(GameContentKind.Icon)] public string collectIconId = string.Empty;

    public string CollectId => collectId;

    public int CollectCount => collectCount;

    public int SpawnCount => spawnCount;

    public string CollectIconId => collectIconId;

    public void IncrementCount(int delta) => collectCount = Math.Max(0, collectCount + delta);

    public bool HasClearedItem() => collectCount <= 0;
}
