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
/// The unlock screen: each opening adds the current piece's gain, fills its silhouette in and shows how far it
/// is. At its points the piece can be claimed (worn at once) or skipped; below them the button plays on.
/// </summary>
public sealed class ItemUnlockController : Component
{
    public const string ClaimLabel = "Claim";
    public const string ContinueLabel = "Continue";

    public Text? itemNameText;
    public Text? itemProgressText;
    public Image? itemImage;
    public Image? itemSilhouette;
    public Button? unlockItemBtn;
    public Button? skipItemBtn;

    /// <summary>The unlock button's label: claim once the points are reached, play on before.</summary>
    public Text? unlockItemText;

    public float progressBarFillTime = 1f;
    public float timeToSkipShow = 3f;

    /// <summary>The scene the screen closes once its piece is claimed or skipped.</summary>
    [ContentRef(GameContentKind.Popup)]
    public string sceneName = SceneNames.ItemUnlock;

    [NonSerialized] public ItemUnlockManager? unlockManager;

    public void UnlockItem()
    {
        if (Manager is not { CurrItemToUnlock: { } item } manager)
        {
            return;
        }

        if (!manager.CanUnlockItem())
        {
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
        Close();
    }

    public void SkipItem()
    {
        if (Manager is { } manager && manager.CanUnlockItem())
        {
            manager.UpdateCurrUnlockable();
            Close();
        }
    }

    protected override void Start()
    {
        var manager = Manager;
        if (manager?.CurrItemToUnlock is not { } item)
        {
            // Nothing left to earn: the screen does not show, and no progress is added or saved.
            GameObject.SetActive(false);
            Close();
            return;
        }

        if (itemNameText.IsAlive())
        {
            itemNameText!.text = manager.GetCurrItemData()?.name ?? string.Empty;
        }

        manager.AddProgress();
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
            unlockItemText!.text = reached ? ClaimLabel : ContinueLabel;
        }

        var progress = manager.CurrUnlockProgress;
        var required = item.pointsRequired;
        if (itemProgressText.IsAlive())
        {
            itemProgressText!.text = Math.Truncate(ItemUnlockManager.Percent(progress, required)).ToString(CultureInfo.InvariantCulture) + "%";
        }

        if (itemSilhouette.IsAlive())
        {
            itemSilhouette!.fillAmount = 1f;
            itemSilhouette.TweenFill(ItemUnlockManager.HiddenFraction(progress, required), progressBarFillTime);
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

        manager.SaveUnlockData();
    }

    private ItemUnlockManager? Manager => unlockManager.IsAlive() ? unlockManager : unlockManager = ItemUnlockManager.Live;

    private IEnumerator<Wait> ShowSkipCR()
    {
        yield return Wait.Seconds(timeToSkipShow);
        if (skipItemBtn.IsAlive())
        {
            skipItemBtn!.GameObject.SetActive(true);
        }
    }

    private void Close()
    {
        if (SceneController.Live is { } scenes && scenes.IsSceneOpen(sceneName))
        {
            scenes.CloseSceneAsync(sceneName);
        }
    }
}
