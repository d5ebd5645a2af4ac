namespace Glimmerfold.Game.Economy;

/// <summary>The saved inventory, written as "playerInventory" with its fields in this order.</summary>
public sealed class SaveInventory
{
    public List<ItemSaveData> savedInventory = [];
    public List<string> savedEquippedSlots = [];
    public string savedEquipped = string.Empty;

    /// <summary>Copies the quantity into the entry of the same id; an id without an entry changes nothing.</summary>
    public void UpdateItemData(ItemData newData)
    {
        foreach (var entry in savedInventory)
        {
            if (entry is not null && entry.id == newData.ID)
            {
                entry.UpdateData(newData);
                return;
            }
        }
    }
}
