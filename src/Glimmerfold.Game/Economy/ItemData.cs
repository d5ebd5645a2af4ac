using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>
/// A catalogue record. An owned item's inventory entry is this same record, and its <see cref="quantity"/> is then
/// the owned count (the store reads it that way).
/// </summary>
public sealed class ItemData : BaseData
{
    public string name = string.Empty;
    public string desc = string.Empty;
    public ItemType type;
    public int quantity;
    public int cost;
    public CurrencyType costType;
    [ContentRef(GameContentKind.ItemIcon)]
    public string iconId = string.Empty;

    public ItemData()
    {
    }

    public ItemData(string newId, string newName, string newDesc, ItemType newType, int newQuantity, int newCost, CurrencyType newCostType, string newIconId)
    {
        id = newId;
        name = newName;
        desc = newDesc;
        type = newType;
        quantity = newQuantity;
        cost = newCost;
        costType = newCostType;
        iconId = newIconId;
    }

    /// <summary>With the cost type as text, as remote and reward data give it.</summary>
    public ItemData(string newId, string newName, string newDesc, ItemType newType, int newQuantity, int newCost, string newCostType, string newIconId)
        : this(newId, newName, newDesc, newType, newQuantity, newCost, CurrencyManager.StringToCurrency(newCostType), newIconId)
    {
    }

    public ItemData(ItemData other)
        : this(other.id, other.name, other.desc, other.type, other.quantity, other.cost, other.costType, other.iconId)
    {
    }

    public string Name => name;

    public string Desc => desc;

    public ItemType Type => type;

    public int Quantity => quantity;

    public int Cost => cost;

    public CurrencyType CostType => costType;

    public string ItemIcon => iconId;

    public void AddQuantity(int val) => quantity += val;

    public void SetQuantity(int newVal) => quantity = newVal;
}
