using System.Globalization;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Services;
using Glimmerfold.Game.Tokens;

namespace Glimmerfold.Game.Economy;

/// <summary>
/// The item catalogue and the player's inventory: what is owned and how many, which avatar model is worn and which
/// pieces sit in its slots. The inventory is its own save, "playerInventory", written after every change.
/// </summary>
public sealed class ItemManager : BaseManager<ItemManager>
{
    private static readonly RuntimeEvent OnItemUpdatedListeners = ManagerEvent();

    /// <summary>The remote table and record of the piggy bank's price.</summary>
    public const string DynamicCostTable = "dynamicCost";
    public const string PiggyBankCostId = "piggyBankCost";

    public ItemDatabase? itemDB;
    public ItemObjectDatabase? itemObjDB;
    public PlayerAssetDatabase? playerAssetDB;
    public IconDatabase? iconDB;
    public PlayerSlotDatabase? modelSlotDB;
    public bool willSave;
    [ContentRef(GameContentKind.AvatarModel)]
    public string defaultPlayerAsset = string.Empty;
    public List<StartingItemsData> startingItems = [];
    public List<ItemData> currInventory = [];
    public List<ItemData> itemDBCopy = [];
    public List<PlayerSlotData> currSlotsEquipped = [];
    public bool claimedBank;
    public string savedInventoryJson = string.Empty;
    public SaveInventory saveInventory = new();
    public SaveManager? saveManager;
    public PlayerAssetData? currPlayerAsset;

    /// <summary>Per run, so it lives on the manager; read through the static <see cref="RetrievedServerData"/>.</summary>
    public bool retrievedServerData;

    // What one purchase of each id gives, as authored: the shared catalogue record's quantity becomes the owned
    // count and may fall to 0 once the item is used up.
    private readonly Dictionary<string, int> authoredQuantity = new(StringComparer.Ordinal);

    public static RuntimeListeners<Action> OnItemUpdated => OnItemUpdatedListeners;

    public static bool RetrievedServerData => Live is { retrievedServerData: true };

    public bool ClaimedBank => claimedBank;

    public string SavedInventoryJson => savedInventoryJson;

    public ItemObjectDatabase? ItemObjDB => itemObjDB;

    public PlayerAssetDatabase? AssetDB => playerAssetDB;

    public PlayerSlotDatabase? ModelSlotDB => modelSlotDB;

    public List<ItemData> CurrInventory => currInventory;

    public List<ItemData> ItemDB => itemDBCopy;

    public PlayerAssetData? CurrPlayerAsset => currPlayerAsset;

    public ItemData? GetItem(string id)
    {
        var found = Find(itemDBCopy, id);
        if (found is null)
        {
            Log.Error("{0} doesnt exist from itemDBCopy!", id);
        }

        return found;
    }

    public ItemData? GetInventoryItem(string id)
    {
        var found = Find(currInventory, id);
        if (found is null)
        {
            Log.Error("{0} doesnt exit from currInventory!", id);
        }

        return found;
    }

    public bool OwnedItem(string id) => Find(currInventory, id) is not null;

    /// <summary>How many one purchase of the item gives, as the catalogue was authored; 0 for an unknown id.</summary>
    public int PurchaseQuantity(string id) => authoredQuantity.TryGetValue(id, out var q) ? q : 0;

    public void AddItem(string id, int addAmount, bool saveItem)
    {
        if (Find(currInventory, id) is { } owned)
        {
            owned.AddQuantity(addAmount);
        }
        else if (GetItem(id) is { } record)
        {
            record.SetQuantity(addAmount);
            currInventory.Add(record);
        }

        if (saveItem)
        {
            SaveInventory();
        }

        OnItemUpdatedListeners.Invoke();
    }

    /// <summary>A purchase: adds the authored amount, whatever the shared record's count fell to.</summary>
    public void AddPurchasedItem(string id, bool saveItem) => AddItem(id, PurchaseQuantity(id), saveItem);

    public void DeductItem(string id, int deductAmount, bool saveItem)
    {
        if (Find(currInventory, id) is not { } owned)
        {
            return;
        }

        owned.SetQuantity(owned.quantity - deductAmount);
        if (owned.quantity <= 0)
        {
            currInventory.Remove(owned);
        }

        if (saveItem)
        {
            SaveInventory();
        }

        OnItemUpdatedListeners.Invoke();
    }

    public bool EquippedItem(string id, ItemType type) => type switch
    {
        ItemType.AssetSlot => currSlotsEquipped.Exists(s => s is not null && s.ID == id),
        ItemType.Asset => currPlayerAsset is not null && currPlayerAsset.ID == id,
        _ => false,
    };

    public PlayerSlotData? GetEquippedFromSlot(string slotId) => currSlotsEquipped.Find(s => s is not null && s.slotId == slotId);

    /// <summary>Equips a piece in its slot, replacing the one there in place; the callback gets the replaced id.</summary>
    public void SetNewPlayerSlot(string id, Action<string>? oldId = null)
    {
        var piece = modelSlotDB?.GetFile(id);
        if (piece is null)
        {
            Log.Error("No slot data");
            return;
        }

        var index = currSlotsEquipped.FindIndex(s => s is not null && s.slotId == piece.slotId);
        if (index >= 0)
        {
            oldId?.Invoke(currSlotsEquipped[index].ID);
            currSlotsEquipped[index] = piece;
        }
        else
        {
            currSlotsEquipped.Add(piece);
        }

        OnItemUpdatedListeners.Invoke();
    }

    public void SetNewPlayerAsset([ContentRef(GameContentKind.AvatarModel)] string id) => SetNewPlayerAsset(playerAssetDB?.GetFile(id));

    public void SetNewPlayerAsset(PlayerAssetData? asset)
    {
        currPlayerAsset = asset;
        SaveInventory();
        OnItemUpdatedListeners.Invoke();
    }

    public Sprite? GetIcon(string iconId)
    {
        var sprite = iconDB?.GetFile(iconId)?.iconSprite;
        if (sprite is not null)
        {
            return sprite;
        }

        Log.Error("{0} doesnt exist from ItemIconDB! Returning placeholder!", iconId);
        return iconDB?.GetFile(IconIds.Placeholder)?.iconSprite;
    }

    /// <summary>
    /// The store badge: an affordable item the player neither owns nor started with. The coin balance is compared
    /// whatever currency the item costs.
    /// </summary>
    public bool HasBuyableItem()
    {
        var coins = CurrencyManager.Live?.GetCurrency(CurrencyType.Coins) ?? 0;
        foreach (var item in itemDBCopy)
        {
            if (item is not null && item.type != ItemType.Game && !IsStartingItem(item.ID) && item.cost <= coins && !OwnedItem(item.ID))
            {
                return true;
            }
        }

        return false;
    }

    public void GiveStartingItems()
    {
        currInventory.Clear();
        saveInventory.savedInventory.Clear();
        SaveManager.DeleteFile(SaveKeys.PlayerInventory);
        foreach (var start in startingItems)
        {
            if (start is null)
            {
                continue;
            }

            if (Find(currInventory, start.id) is { } already)
            {
                already.AddQuantity(start.quantity);
            }
            else if (GetItem(start.id) is { } record)
            {
                record.SetQuantity(start.quantity);
                currInventory.Add(record);
            }
        }

        if (!string.IsNullOrEmpty(defaultPlayerAsset))
        {
            currPlayerAsset = playerAssetDB?.GetFile(defaultPlayerAsset);
        }

        var worn = currSlotsEquipped.ConvertAll(s => s?.ID ?? string.Empty);
        currSlotsEquipped.Clear();
        AddKnownPieces(worn);
        SaveInventory();
    }

    /// <summary>
    /// The local inventory, or the starting items when there is none. A file that cannot be read counts as none,
    /// and is kept aside first so it is not lost.
    /// </summary>
    public void LoadInventory()
    {
        currInventory.Clear();
        var store = SaveManager.Store;
        if (store.HasFile(SaveKeys.PlayerInventory, false))
        {
            if (store.TryLoadFile<SaveInventory>(SaveKeys.PlayerInventory, false, false, out var loaded) && IsWhole(loaded))
            {
                saveInventory = loaded!;
                ApplySaved(saveInventory);
                savedInventoryJson = SaveStore.MakeValueText(saveInventory, false);
                return;
            }

            var kept = store.MoveAside(SaveKeys.PlayerInventory);
            Log.Warning("The inventory could not be read; it was kept as {0} and the starting items were given",
                kept is null ? "(not moved)" : Path.GetFileName(kept));
        }

        saveInventory = new SaveInventory();
        GiveStartingItems();
        savedInventoryJson = SaveStore.MakeValueText(saveInventory, false);
    }

    /// <summary>An inventory from the remote user record replaces the local one.</summary>
    public void LoadInventory(SaveInventory? inv)
    {
        if (!IsWhole(inv))
        {
            Log.Error("The remote inventory is empty or damaged; the local one is kept");
            return;
        }

        currInventory.Clear();
        SaveManager.DeleteFile(SaveKeys.PlayerInventory);
        saveInventory = inv!;
        ApplySaved(inv!);
        savedInventoryJson = SaveStore.MakeValueText(inv, false);
        if (willSave)
        {
            SaveManager.SaveData(inv, SaveKeys.PlayerInventory);
        }
    }

    public void SaveInventory()
    {
        if (!willSave)
        {
            return;
        }

        var saved = saveInventory.savedInventory;
        saved.RemoveAll(e => e is null || !OwnedItem(e.id));
        foreach (var item in currInventory)
        {
            var entry = saved.Find(e => e.id == item.ID);
            if (entry is null)
            {
                saved.Add(new ItemSaveData(item));
            }
            else
            {
                entry.UpdateData(item);
            }
        }

        saveInventory.savedEquippedSlots.Clear();
        foreach (var piece in currSlotsEquipped)
        {
            if (piece is not null)
            {
                saveInventory.savedEquippedSlots.Add(piece.ID);
            }
        }

        if (currPlayerAsset is not null)
        {
            saveInventory.savedEquipped = currPlayerAsset.ID;
        }

        savedInventoryJson = SaveStore.MakeValueText(saveInventory, false);
        SaveManager.SaveData(saveInventory, SaveKeys.PlayerInventory);
        FirebaseManager.Live?.SaveUserInventory();
    }

    public void MakeInvJson()
    {
        if (SaveManager.Store.TryLoadFile<SaveInventory>(SaveKeys.PlayerInventory, false, false, out var loaded) && IsWhole(loaded))
        {
            saveInventory = loaded!;
        }

        savedInventoryJson = SaveStore.MakeValueText(saveInventory, false);
    }

    /// <summary>
    /// Asks for the remote piggy-bank price. Under the no-contact policy nothing is asked at all. Otherwise the
    /// remote data service is asked; until it answers (on the desktop, never) the designer's catalogue stays as it
    /// is and no callback comes.
    /// </summary>
    public void GetServerData(Action<bool>? callback)
    {
        if (GameManager.DontContactServer)
        {
            retrievedServerData = true;
            callback?.Invoke(true);
            return;
        }

        FirebaseManager.Live?.GetData(DynamicCostTable, PiggyBankCostId, (json, success) =>
        {
            if (!success || ZRBWire.TryParse<ItemServerData>(json) is not { } remote)
            {
                Log.Error("ItemManager: Unable to get piggybank cost");
                callback?.Invoke(false);
                return;
            }

            itemDBCopy.RemoveAll(i => i is not null && i.ID == PiggyBankCostId);
            itemDBCopy.Add(new ItemData(remote.id, remote.name, string.Empty, ItemType.Game, remote.quantity, remote.cost, remote.costType, string.Empty));
            retrievedServerData = true;
            callback?.Invoke(true);
        });
    }

    /// <summary>The bank counts as broken today when the saved day and month match the server start time's.</summary>
    public void CheckLastBreak(string lastBreak)
    {
        if (DateTime.TryParse(lastBreak, CultureInfo.CurrentCulture, DateTimeStyles.None, out var date))
        {
            var start = GameManager.Instance?.ServerTimeStart ?? DateTime.MinValue;
            claimedBank = date.Day == start.Day && date.Month == start.Month;
        }
        else
        {
            Log.Error("Unable to parse last break date");
            claimedBank = false;
        }

        SaveManager.SavePlayerData(true);
    }

    /// <summary>Marks the bank broken, and backs the player up to the remote data service.</summary>
    public void ClaimZRBBank()
    {
        claimedBank = true;
        FirebaseManager.Live?.SaveUser();
    }

    protected override void Awake()
    {
        base.Awake();
        saveManager = SaveManager.Instance;
        itemDBCopy.Clear();
        authoredQuantity.Clear();
        foreach (var item in itemDB?.data ?? [])
        {
            if (item is null)
            {
                continue;
            }

            itemDBCopy.Add(item);
            authoredQuantity.TryAdd(item.ID, item.quantity);
        }

        // With a login on file the remote record would fill the inventory, but the remote service never answers:
        // the local file is loaded either way, so the next save cannot overwrite it with nothing.
        LoadInventory();
    }

    private static ItemData? Find(List<ItemData> list, string id)
    {
        foreach (var item in list)
        {
            if (item is not null && item.ID == id)
            {
                return item;
            }
        }

        return null;
    }

    private static bool IsWhole(SaveInventory? inv) => inv is { savedInventory: not null, savedEquippedSlots: not null };

    private bool IsStartingItem(string id) => startingItems.Exists(s => s is not null && s.id == id);

    private void ApplySaved(SaveInventory inv)
    {
        foreach (var entry in inv.savedInventory)
        {
            if (entry is null || OwnedItem(entry.id))
            {
                continue;
            }

            if (GetItem(entry.id) is { } record)
            {
                record.SetQuantity(entry.quantity);
                currInventory.Add(record);
            }
        }

        currSlotsEquipped.Clear();
        AddKnownPieces(inv.savedEquippedSlots);
        inv.savedEquipped ??= string.Empty;
        currPlayerAsset = playerAssetDB?.GetFile(inv.savedEquipped);
    }

    // A piece id the slot table no longer holds (after a content update) is dropped, not kept as an empty entry.
    private void AddKnownPieces(List<string> ids)
    {
        foreach (var id in ids)
        {
            if (modelSlotDB?.GetFile(id ?? string.Empty) is { } piece)
            {
                currSlotsEquipped.Add(piece);
            }
            else
            {
                Log.Warning("Slot piece {0} is not in the slot table; it is no longer worn", id ?? "null");
            }
        }
    }
}
