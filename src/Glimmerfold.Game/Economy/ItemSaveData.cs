/*
 * Carries an item's id and quantity between a live ItemData and the saved inventory.
 */
using System.Text.Json.Serialization;

namespace Glimmerfold.Game.Economy;

/// <summary>One saved inventory entry: {"id":...,"quantity":...}.</summary>
public sealed class ItemSaveData
{
    public string id = string.Empty;
    public int quantity;

    public ItemSaveData()
    {
    }

    public ItemSaveData(ItemData data)
    {
        id = data.ID;
        quantity = data.quantity;
    }

    [JsonIgnore]
    public string ID => id;

    [JsonIgnore]
    public int Quanitity => quantity;

    /// <summary>
    /// Doesn't compare ids: SaveInventory.UpdateItemData matches the entry first, and another
    /// item's data would overwrite this count.
    /// </summary>
    public void UpdateData(ItemData newData) => quantity = newData.quantity;
}
