using Glimmerfold.Engine.Assets;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Economy;

/// <summary>
/// Works through the unlock list one piece at a time: each showing of the unlock screen adds the current piece's
/// gain, and once its points are reached the piece is claimed or skipped and the next becomes current.
/// </summary>
public sealed class ItemUnlockManager : BaseManager<ItemUnlockManager>, IStatusSource
{
    public ItemUnlockDatabase? unlockDB;

    [NonSerialized] public ItemUnlockableData? currItemToUnlock;
    [NonSerialized] public int currUnlockIndex = -1;
    [NonSerialized] public int currUnlockProgress;

    public int CurrUnlockProgress => currUnlockProgress;

    public ItemUnlockableData? CurrItemToUnlock => currItemToUnlock;

    public int CurrUnlockRequired => currItemToUnlock?.pointsRequired ?? 0;

    /// <summary>
    /// Progress as a percentage, in floating point so that part-way values show; a piece that needs no points
    /// reads as complete. Above 100 the value stays as it is.
    /// </summary>
    public static double Percent(int progress, int required) => required <= 0 ? 100d : progress * 100d / required;

    /// <summary>The part of the silhouette still hidden, from 0 (all earned) to 1.</summary>
    public static float HiddenFraction(int progress, int required) => (float)Math.Clamp(1d - (Percent(progress, required) / 100d), 0d, 1d);

    public ItemData? GetCurrItemData() =>
        currItemToUnlock is { } item ? ItemManager.Live?.GetItem(item.ID) : null;

    public Sprite? GetCurrItemIcon() =>
        GetCurrItemData() is { } data ? ItemManager.Live?.GetIcon(data.iconId) : null;

    public void AddProgress()
    {
        if (currItemToUnlock is { } item)
        {
            currUnlockProgress = (int)Math.Clamp((long)currUnlockProgress + item.pointGain, int.MinValue, int.MaxValue);
        }
    }

    public bool CanUnlockItem() => currItemToUnlock is { } item && currUnlockProgress >= item.pointsRequired;

    /// <summary>The next piece becomes current with no points; past the last one there is none, and nothing is saved.</summary>
    public void UpdateCurrUnlockable()
    {
        currUnlockIndex++;
        currUnlockProgress = 0;
        currItemToUnlock = ItemAt(currUnlockIndex);
        if (currItemToUnlock is not null)
        {
            SaveUnlockData();
        }
    }

    public void SaveUnlockData() => SaveManager.SaveData(new ItemUnlockSaveData(currUnlockIndex, currUnlockProgress), SaveKeys.ItemProgress);

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["unlockIndex"] = currUnlockIndex;
        fields["unlockProgress"] = currUnlockProgress;
        fields["unlockItem"] = currItemToUnlock?.ID;
    }

    protected override void Awake()
    {
        base.Awake();

        // A file that cannot be read is kept aside and counts as none: the list starts again from its first piece.
        if (SaveManager.HasFile(SaveKeys.ItemProgress) && SaveManager.TryLoadOrKeepAside<ItemUnlockSaveData>(SaveKeys.ItemProgress, out var saved) && saved is not null)
        {
            currUnlockIndex = saved.unlockIndex;
            currUnlockProgress = saved.unlockProgress;

            // An index the list no longer holds (after a content update) leaves no current piece.
            currItemToUnlock = ItemAt(currUnlockIndex);
            return;
        }

        UpdateCurrUnlockable();
    }

    private ItemUnlockableData? ItemAt(int index) =>
        unlockDB?.data is { } list && index >= 0 && index < list.Count ? list[index] : null;
}
