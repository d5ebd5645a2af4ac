using System.Globalization;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;

namespace Glimmerfold.Game.Gameplay.Items;

/// <summary>
/// One slot of the run's item bar: an item's icon and how many the player owns, and a press that runs the slot's
/// effect and uses one up. The count shown is the inventory's: an item not owned shows 0 and cannot be used.
/// </summary>
public sealed class ItemController : Component
{
    public Image? itemImage;
    public Text? quantityText;
    public ItemEffect? itemEffect;
    public ItemData? itemData;

    /// <summary>The catalogue item the slot shows when nothing initialised it.</summary>
    [ContentRef(GameContentKind.Item)]
    public string itemId = string.Empty;

    private static readonly Color EmptyTint = new(1f, 1f, 1f, 0.35f);

    private int shownCount = -1;

    /// <summary>How many of the slot's item the player owns now.</summary>
    public int Count => itemData is not null && ItemManager.Live is { } items && items.OwnedItem(itemData.ID) ? itemData.quantity : 0;

    public void Initialize(ItemData? data)
    {
        itemData = data;
        shownCount = -1;
        Redraw();
    }

    /// <summary>
    /// Runs the effect and uses one up; an effect that would do nothing now (a heart at full health) keeps it. The use goes through the inventory and is saved, as every other change of
    /// the inventory is: kept on the record alone it would be back on the next start, and the last one used up
    /// would stay listed as owned with none left.
    /// </summary>
    public void UseItem()
    {
        if (itemEffect is null || itemData is null || Count <= 0 || !itemEffect.CanUse)
        {
            return;
        }

        itemEffect.Use();
        ItemManager.Live?.DeductItem(itemData.ID, 1, true);
        Redraw();
    }

    protected override void Awake() => ItemManager.OnItemUpdated.ListenWhileEnabled(this, Redraw);

    protected override void OnEnable()
    {
        if (itemData is null && !string.IsNullOrEmpty(itemId) && ItemManager.Live is { } items)
        {
            itemData = items.ItemDB.Find(i => i.ID == itemId);
        }

        shownCount = -1;
        Redraw();
    }

    private void Redraw()
    {
        if (itemData is null)
        {
            return;
        }

        if (itemImage.IsAlive() && ItemManager.Live is { } items && shownCount < 0)
        {
            itemImage!.sprite = items.GetIcon(itemData.ItemIcon);
        }

        var count = Count;
        if (count == shownCount)
        {
            return;
        }

        shownCount = count;
        if (quantityText.IsAlive())
        {
            quantityText!.text = count.ToString(CultureInfo.InvariantCulture);
        }

        // None left reads at a glance: the icon fades.
        if (itemImage.IsAlive())
        {
            itemImage!.color = count > 0 ? Color.White : EmptyTint;
        }
    }
}
