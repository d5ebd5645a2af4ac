/*
 * Keeps item records for lookup, taking additions as copies.
 */
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>The item catalogue.</summary>
public sealed class ItemDatabase : BaseDatabase<ItemData>
{
    /// <summary>
    /// Copied because owned counts overwrite a record's quantity; null throws.
    /// </summary>
    public void AddItemToDB(ItemData dataToAdd) => ReplaceWithCopy(new ItemData(dataToAdd));
}
