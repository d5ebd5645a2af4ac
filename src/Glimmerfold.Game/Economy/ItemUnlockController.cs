using System.Globalization;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.Tweens;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Economy;

/// <summary>
/// The unlock screen. Opened after a win (<see cref="ItemUnlockManager.ShowAfterWin"/>) it shows what the win
/// added, filling the silhouette in from where it was; opened from the store it only shows how far the piece is.
/// It never adds progress itself. At its points the piece can be claimed (worn at once) or skipped. After a win,
/// every way off the screen goes on to where the player was going; opened to look, it closes, and below the points
/// its button plays the current level.
/// </summary>
public sealed class ItemUnlockController : Component
{
    public const string ClaimLabel = "Claim";
    public const string ContinueLabel = "Continue";
    public const string PlayLabel = "Play";

    public Text? itemNameText;
    public Text? itemProgressText;
    public Image? itemImage;
    public Image? itemSilhouette;
    public Button? unlockItemBtn;
    public Button? skipItemBtn;

    /// <summary>The unlock button's label: claim once the points are reached; before, go on (after a win) or play.</summary>
    public Text? unlockItemText;

    /// <summary>What the win added ("+40%"); shown only after a win.</summary>
    public Text? gainText;

    public float progressBarFillTime = 1f;
    public float timeToSkipShow = 3f;

    /// <summary>The scene the screen closes once its piece is claimed or skipped.</summary>
    [ContentRef(GameContentKind.Popup)]
    public string sceneName = SceneNames.ItemUnlock;

    [NonSerialized] public ItemUnlockManager? unlockManager;

    // After a win: where the player goes once done with the screen. Null when opened to look.
    private Action? goOn;
    private bool done;

    /// <summary>The screen was opened after a win and goes on from there when done.</summary>
    public bool AfterWin => goOn is not null;

    public void UnlockItem()
    {
        if (Manager is not { CurrItemToUnlock: { } item } manager)
        {
            Finish();
            return;
        }

        if (!manager.CanUnlockItem())
        {
            if (AfterWin)
            {
                Finish();
                return;
            }

            GameManager.Instance?.ResetResolve();
            LevelManager.Instance?.OpenCurrentLevel();
            return;
        }

        if (ItemManager.Live is { } items)
        {
            items.SetNewPlayerSlot(item.ID);

            // Written at once: the progress below is saved now, and the earned piece must not wait for another save.
            items.SaveInventory();
        }

        manager.UpdateCurrUnlockable();
        Finish();
    }

    public void SkipItem()
    {
        if (Manager is { } manager && manager.CanUnlockItem())
        {
            manager.UpdateCurrUnlockable();
            Finish();
        }
    }

    /// <summary>The close button (and the back key): after a win, on to where the player was going.</summary>
    public void CloseScreen() => Finish();

    protected override void Start()
    {
        var manager = Manager;
        var from = 0;
        goOn = manager?.TakeWinShowing(out from);
        if (manager?.CurrItemToUnlock is not { } item)
        {
            // Nothing left to earn: the screen does not show.
            GameObject.SetActive(false);
            Finish();
            return;
        }

        if (itemNameText.IsAlive())
        {
            itemNameText!.text = manager.GetCurrItemData()?.name ?? string.Empty;
        }

        var reached = manager.CanUnlockItem();
        if (skipItemBtn.IsAlive())
        {
            skipItemBtn!.GameObject.SetActive(false);
            if (reached)
            {
                StartSequence(ShowSkipCR());
            }
        }

        if (unlockItemText.IsAlive())
        {
            unlockItemText!.text = reached ? ClaimLabel : AfterWin ? ContinueLabel : PlayLabel;
        }

        var progress = manager.CurrUnlockProgress;
        var required = item.pointsRequired;
        if (itemProgressText.IsAlive())
        {
            itemProgressText!.text = PercentText(progress, required);
        }

        if (gainText.IsAlive())
        {
            var gained = AfterWin && progress > from;
            gainText!.GameObject.SetActive(gained);
            if (gained)
            {
                gainText.text = "+" + PercentText(progress - from, required);
            }
        }

        if (itemSilhouette.IsAlive())
        {
            // After a win the silhouette fills in from where the piece was; opened to look, it shows where it is.
            var target = ItemUnlockManager.HiddenFraction(progress, required);
            itemSilhouette!.fillAmount = AfterWin ? ItemUnlockManager.HiddenFraction(from, required) : target;
            if (AfterWin)
            {
                itemSilhouette.TweenFill(target, progressBarFillTime);
            }
        }

        if (itemImage.IsAlive())
        {
            itemImage!.sprite = manager.GetCurrItemIcon();
            itemImage.preserveAspect = true;
            if (itemSilhouette.IsAlive())
            {
                itemSilhouette!.sprite = itemImage.sprite;
                itemSilhouette.preserveAspect = true;
            }
        }
    }

    private static string PercentText(int progress, int required) =>
        Math.Truncate(ItemUnlockManager.Percent(progress, required)).ToString(CultureInfo.InvariantCulture) + "%";

    private ItemUnlockManager? Manager => unlockManager.IsAlive() ? unlockManager : unlockManager = ItemUnlockManager.Live;

    private IEnumerator<Wait> ShowSkipCR()
    {
        yield return Wait.Seconds(timeToSkipShow);
        if (skipItemBtn.IsAlive())
        {
            skipItemBtn!.GameObject.SetActive(true);
        }
    }

    // Once: a second press while the next scene loads must not open it twice.
    private void Finish()
    {
        if (done)
        {
            return;
        }

        done = true;
        if (goOn is { } next)
        {
            // The way on opens a whole scene, which closes this popup with the win panel under it.
            goOn = null;
            next();
            return;
        }

        if (SceneController.Live is { } scenes && scenes.IsSceneOpen(sceneName))
        {
            scenes.CloseSceneAsync(sceneName);
        }
    }
}
