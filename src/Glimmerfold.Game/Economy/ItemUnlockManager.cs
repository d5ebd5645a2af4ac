using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Economy;

/// <summary>
/// Works through the unlock list one piece at a time: each won run adds the current piece's gain (saved at once),
/// and once its points are reached the piece is claimed or skipped and the next becomes current. The unlock screen
/// opens once after each win, from the win panel's way on (<see cref="ShowAfterWin"/>) over the scene the player
/// goes to, to show what the win added; opened from anywhere else it only shows the progress.
/// </summary>
public sealed class ItemUnlockManager : BaseManager<ItemUnlockManager>, IStatusSource
{
    public ItemUnlockDatabase? unlockDB;

    [NonSerialized] public ItemUnlockableData? currItemToUnlock;
    [NonSerialized] public int currUnlockIndex = -1;
    [NonSerialized] public int currUnlockProgress;

    // A win's gain the unlock screen has not shown yet, and the progress before it (for the screen's fill).
    private bool winUnseen;
    private int progressBeforeWin;

    // The next opening of the unlock screen is the one that shows the win.
    private bool winShowing;

    public int CurrUnlockProgress => currUnlockProgress;

    public ItemUnlockableData? CurrItemToUnlock => currItemToUnlock;

    public int CurrUnlockRequired => currItemToUnlock?.pointsRequired ?? 0;

    /// <summary>A won run added progress that the unlock screen has not shown yet.</summary>
    public bool WinUnseen => winUnseen;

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

    /// <summary>
    /// The win panel's way on, called once it has opened where the player goes (the next level, the main menu):
    /// the unlock screen opens over that scene, once it is shown, to show what the last win added. Once per win:
    /// answers false, opening nothing, when no win is unseen or no piece is left to earn.
    /// </summary>
    public bool ShowAfterWin()
    {
        if (!winUnseen || currItemToUnlock is null || SceneController.Live is not { } scenes)
        {
            return false;
        }

        winUnseen = false;
        winShowing = true;
        StartSequence(OpenOverCR(scenes, scenes.CurrScene));
        return true;
    }

    /// <summary>
    /// For the unlock screen as it starts: whether it is the showing of a win, and the progress to fill from (before
    /// the win, or the current progress when it only shows where the piece is).
    /// </summary>
    public bool TakeWinShowing(out int fromProgress)
    {
        var showing = winShowing;
        winShowing = false;
        fromProgress = showing ? progressBeforeWin : currUnlockProgress;
        return showing;
    }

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
        fields["unlockWinUnseen"] = winUnseen;
    }

    protected override void Awake()
    {
        base.Awake();
        GameManager.OnGameEnd.ListenWhileEnabled(this, OnGameEnd);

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

    // Progress is earned by winning, and kept at once: a player who quits on the win panel keeps it.
    private void OnGameEnd(bool isWin)
    {
        if (!isWin || currItemToUnlock is null)
        {
            return;
        }

        if (!winUnseen)
        {
            progressBeforeWin = currUnlockProgress;
            winUnseen = true;
        }

        AddProgress();
        SaveUnlockData();
    }

    // A popup opened while a whole scene loads would be swept away by it: it waits until that scene is shown, and
    // then, past the scene's first frame, until the loading spinner a level covers itself with is gone, so the
    // screen is seen and answers at once. A player who has gone on somewhere else by then is not followed there.
    private IEnumerator<Wait> OpenOverCR(SceneController scenes, string scene)
    {
        yield return Wait.Until(() => !scenes.IsAlive() || (Runtime.Scenes.IsLoaded(scene) && !Runtime.Scenes.IsLoaded(SceneNames.WinScene)));
        yield return Wait.Frame;
        yield return Wait.Until(() => !scenes.IsAlive() || !scenes.IsSceneOpen(SceneNames.LoadingSpinnerScene));
        if (scenes.IsAlive() && scenes.CurrScene == scene && winShowing)
        {
            scenes.OpenSceneAsync(SceneNames.ItemUnlock, true);
            yield break;
        }

        winShowing = false;
    }

    private ItemUnlockableData? ItemAt(int index) =>
        unlockDB?.data is { } list && index >= 0 && index < list.Count ? list[index] : null;
}
