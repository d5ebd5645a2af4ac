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
/// The unlock screen. Opened after a win (<see cref="ItemUnlockManager.ShowAfterWin"/>), over where the player went
/// from the win panel, it shows what the win added, filling the silhouette in from where it was; opened from the
/// store it only shows how far the piece is. It never adds progress itself. At its points the piece can be claimed
/// (worn at once) or skipped. Below them its button closes it after a win, and plays the current level otherwise.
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

    /// <summary>The unlock button's label: claim once the points are reached; before, continue (after a win) or play.</summary>
    public Text? unlockItemText;

    /// <summary>What the win added ("+40%"); shown only after a win.</summary>
    public Text? gainText;

    public float progressBarFillTime = 1f;
    public float timeToSkipShow = 3f;

    /// <summary>The scene the screen closes once its piece is claimed or skipped.</summary>
    [ContentRef(GameContentKind.Popup)]
    public string sceneName = SceneNames.ItemUnlock;

    [NonSerialized] public ItemUnlockManager? unlockManager;

    /// <summary>The screen shows a win's gain (opened after a win), rather than only where the piece is.</summary>
    public bool AfterWin { get; private set; }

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

    /// <summary>The close button (and the back key).</summary>
    public void CloseScreen() => Finish();

    protected override void Start()
    {
        var manager = Manager;
        var from = 0;
        AfterWin = manager is not null && manager.TakeWinShowing(out from);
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

    private void Finish()
    {
        if (SceneController.Live is { } scenes && scenes.IsSceneOpen(sceneName))
        {
            scenes.CloseSceneAsync(sceneName);
        }
    }
}
