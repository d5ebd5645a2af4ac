using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>The pieces earned by play, in the order they are worked through.</summary>
public sealed class ItemUnlockDatabase : BaseDatabase<ItemUnlockableData>
{
    public void AddItemToDB() => SaveDatabase();
}
