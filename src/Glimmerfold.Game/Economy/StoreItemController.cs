/*
 * Draws one catalogue item in the store list and turns a press on it into wearing the item or
 * asking to buy it. StoreController creates the entry and calls Initialize, which keeps the item
 * and takes over the store's managers. SetDisplay then redraws from those references whenever
 * items update or the entry is enabled. BuyItem spends nothing itself: the purchase happens in the
 * store's confirmation panel.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Economy;

/// <summary>One entry of the store list: shows its item, its price and, for models and pieces, whether it is worn.</summary>
public sealed class StoreItemController : Component
{
    public const string EquippedText = "Equipped";
    public const string EquipText = "Equip";

    public Text? itemNameText;
    public Text? costText;
    public Text? equipText;
    public Image? itemImage;
    public Image? costTypeImage;
    public bool showCostTypeName;
    public GameObject? equipDisplay;
    public GameObject? equippedDisplay;

    [NonSerialized] public ItemData? itemData;
    [NonSerialized] public CurrencyManager? currencyManager;
    [NonSerialized] public ItemManager? itemManager;
    [NonSerialized] public StoreController? store;

    public void Initialize(ItemData data, StoreController storeToLoad)
    {
        itemData = data;
        store = storeToLoad;
        currencyManager = storeToLoad.currencyManager;
        itemManager = storeToLoad.itemManager;
        // Must come last: SetDisplay returns early until the item and its manager are set.
        SetDisplay();
    }

    public void SetDisplay()
    {
        if (itemData is not { } data || !itemManager.IsAlive())
        {
            return;
        }

        if (itemImage.IsAlive())
        {
            itemImage!.sprite = itemManager!.GetIcon(data.iconId);
            itemImage.preserveAspect = true;
        }

        if (itemNameText.IsAlive())
        {
            itemNameText!.text = data.name;
        }

        if (currencyManager.IsAlive())
        {
            if (costText.IsAlive())
            {
                costText!.text = currencyManager!.MakeCostString(data, showCostTypeName);
            }

            if (costTypeImage.IsAlive())
            {
                costTypeImage!.sprite = currencyManager!.GetCurrencyIcon(data.costType);
            }
        }

        // Each flag needs the one before it, so worn implies owned and owned implies wearable. An
        // owned but unworn piece gives true, true, false: the equip display shows with "Equip" and
        // the equipped display stays hidden.
        var wearable = data.type is ItemType.Asset or ItemType.AssetSlot;
        var owned = wearable && itemManager!.OwnedItem(data.ID);
        var worn = owned && itemManager!.EquippedItem(data.ID, data.type);
        if (equipDisplay.IsAlive())
        {
            equipDisplay!.SetActive(owned);
        }

        if (equipText.IsAlive() && wearable)
        {
            equipText!.text = worn ? EquippedText : EquipText;
        }

        if (equippedDisplay.IsAlive())
        {
            equippedDisplay!.SetActive(worn);
        }
    }

    /// <summary>The entry's button: an owned item is worn, anything else goes to the confirmation panel.</summary>
    public void BuyItem()
    {
        if (itemData is not { } data || !itemManager.IsAlive())
        {
            return;
        }

        if (itemManager!.OwnedItem(data.ID))
        {
            EquipItem();
        }
        else if (store.IsAlive())
        {
            store!.SetSelectedItem(data);
        }
    }

    public void EquipItem()
    {
        if (itemData is not { } data || !itemManager.IsAlive())
        {
            return;
        }

        // Leaves savePiece at true, so a piece's equipment is saved at once; no purchase follows
        // here to write it.
        StoreController.Wear(itemManager!, data);
    }

    protected override void Awake() => ItemManager.OnItemUpdated.ListenWhileEnabled(this, SetDisplay);

    /// <summary>
    /// Catches up on item updates raised while the entry was disabled and not listening.
    /// </summary>
    protected override void OnEnable() => SetDisplay();
}
