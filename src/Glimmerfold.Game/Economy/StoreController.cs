using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tokens;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Economy;

/// <summary>
/// The store: lists the catalogue from the dearest item down, sells items for the currency they cost, wears owned
/// models and pieces, and holds the piggy bank, which pays tokens through the token client for an in-game price.
/// </summary>
public sealed class StoreController : Component
{
    /// <summary>The catalogue record whose cost and quantity are the piggy bank's price and payout.</summary>
    [ContentRef(GameContentKind.Item)]
    public const string PiggyBankId = "piggyBankCost";

    public const string AlreadyOwnedPrefix = "Already owned ";
    public const string NotEnoughPrefix = "Not enough ";

    public Template? storeItemTemplate;
    public GameObject? confirmDisplay;
    public Transform? storeItemArea;
    public Image? confirmImage;
    public Image? confirmCostImage;
    public Text? confirmNameText;
    public Text? confirmCostText;
    public Text? confirmDescText;
    public GameObject? notEnoughDisplay;
    public Image? notEnoughIcon;
    public Text? notEnoughText;
    public Text? buyText;
    public GameObject? bankBrokenDisplay;
    public GameObject? brokeNotif;
    public GameObject? claimButton;
    public Text? breakCostText;
    public Text? breakQuantityText;
    public Image? bankCostIcon;
    public GameObject? zrbReceiveDisplay;
    public Text? zrbAmountText;
    public GameObject? loginButton;
    public bool showCostTypeName;

    /// <summary>The break button; offered only while a break can pay.</summary>
    public Button? breakButton;

    [NonSerialized] public CurrencyManager? currencyManager;
    [NonSerialized] public ItemManager? itemManager;
    [NonSerialized] public ItemData? selectedItem;
    [NonSerialized] public ItemData? zrbBank;

    private bool breaking;

    /// <summary>A break is under way (from the balance question until the reward's answer).</summary>
    public bool IsBreaking => breaking;

    /// <summary>The entries made, in list order.</summary>
    public List<StoreItemController> Entries { get; } = [];

    private static ZRBManager? Zrb => ZRBManager.Live;

    /// <summary>
    /// Wears a model or equips a piece. A piece's equipment is saved at once: equipping alone does not write the
    /// inventory, and a piece chosen just before the app closes would otherwise be lost.
    /// </summary>
    public static void Wear(ItemManager items, ItemData data, bool savePiece = true)
    {
        switch (data.type)
        {
            case ItemType.AssetSlot:
                items.SetNewPlayerSlot(data.ID);
                if (savePiece)
                {
                    items.SaveInventory();
                }

                break;
            case ItemType.Asset:
                items.SetNewPlayerAsset(data.ID);
                break;
        }
    }

    /// <summary>
    /// The list order: dearest first. The catalogue itself takes this order, so the store badge walks it the same
    /// way; equal prices keep their catalogue order.
    /// </summary>
    public static void SortByCostDescending(List<ItemData> catalogue)
    {
        var sorted = catalogue.OrderBy(i => i?.cost ?? 0).ToList();
        sorted.Reverse();
        catalogue.Clear();
        catalogue.AddRange(sorted);
    }

    public bool LoggedIn() => Zrb?.LoggedIn ?? false;

    public void SetSelectedItem(ItemData data)
    {
        selectedItem = data;
        SetActive(confirmDisplay, true);
        if (confirmImage.IsAlive() && itemManager.IsAlive())
        {
            confirmImage!.sprite = itemManager!.GetIcon(data.iconId);
            confirmImage.preserveAspect = true;
        }

        SetText(confirmNameText, data.name);
        SetText(confirmDescText, data.desc);
        if (currencyManager.IsAlive())
        {
            SetText(confirmCostText, currencyManager!.MakeCostString(data, showCostTypeName));
            if (confirmCostImage.IsAlive())
            {
                confirmCostImage!.sprite = currencyManager.GetCurrencyIcon(data.costType);
            }
        }

        SetText(buyText, string.Empty);
        AudioManager.ButtonSFX(AudioIds.Button);
    }

    /// <summary>The confirmation panel's buy button.</summary>
    public void BuyItem()
    {
        if (selectedItem is not { } item || !itemManager.IsAlive() || !currencyManager.IsAlive())
        {
            return;
        }

        var items = itemManager!;
        var currency = currencyManager!;
        if (items.OwnedItem(item.ID))
        {
            ShowBuyFail(AlreadyOwnedPrefix + item.name);
            return;
        }

        if (currency.HasEnoughCurrency(item.costType, item.cost))
        {
            // One unit on disk: after a crash the player has both the item and the spend, or neither. The
            // purchase's own save below writes the piece's equipment too.
            using (SaveManager.BeginPurchase())
            {
                Wear(items, item, savePiece: false);
                currency.UpdateCurrency(item.costType, -item.cost);
                items.AddPurchasedItem(item.ID, true);
            }

            SetActive(confirmDisplay, false);
        }
        else
        {
            ShowNotEnough(item.costType, currency.CurrencyName(item.costType));
        }

        AudioManager.ButtonSFX(AudioIds.Button);
    }

    public void ShowBuyFail(string reason) => SetText(buyText, reason);

    /// <summary>
    /// Breaks the piggy bank. The tokens are asked for first; the price is spent and the bank marked broken only
    /// once the token service has paid, so a failed payout costs the player nothing. A break whose answer was
    /// lost keeps the bank reserved (no second break) until the token client settles it.
    /// </summary>
    public void BreakBank()
    {
        if (!CanBreak())
        {
            return;
        }

        StartSequence(BreakBankCR(zrbBank!));
    }

    /// <summary>
    /// The break is offered to a logged-in player, once a day, one at a time, when there is a bank to break and no
    /// earlier break waits to settle.
    /// </summary>
    public bool CanBreak() =>
        zrbBank is not null && !breaking && LoggedIn() && itemManager.IsAlive() && !itemManager!.ClaimedBank && currencyManager.IsAlive() &&
        Zrb?.HasUnsettled(ZRBRewardKind.Bank) != true;

    public void UpdateBankUI()
    {
        var broken = itemManager.IsAlive() && itemManager!.ClaimedBank;
        SetActive(bankBrokenDisplay, broken);
        SetActive(brokeNotif, broken);
        SetActive(loginButton, !LoggedIn());
        if (breakButton.IsAlive())
        {
            breakButton!.interactable = CanBreak();
        }

        if (zrbBank is { } bank && currencyManager.IsAlive())
        {
            SetText(breakCostText, currencyManager!.MakeCostString(bank, showCostTypeName));
            SetText(breakQuantityText, bank.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (bankCostIcon.IsAlive())
            {
                bankCostIcon!.sprite = currencyManager.GetCurrencyIcon(bank.costType);
            }
        }
    }

    public void RewardZRBAndShowConfirm()
    {
        if (zrbBank is not { } bank)
        {
            return;
        }

        SetText(zrbAmountText, bank.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetActive(zrbReceiveDisplay, true);
    }

    protected override void Awake()
    {
        ZRBManager.OnLogin.ListenWhileEnabled(this, _ => UpdateBankUI());
        FirebaseManager.OnPlayerLoaded.ListenWhileEnabled(this, UpdateBankUI);
        currencyManager = CurrencyManager.Live;
        itemManager = ItemManager.Live;
        SetActive(confirmDisplay, false);
        if (!itemManager.IsAlive())
        {
            return;
        }

        zrbBank = itemManager!.ItemDB.Find(i => i is not null && i.ID == PiggyBankId);
        CreateEntries(itemManager);
    }

    protected override void Start()
    {
        // A break whose answer was lost keeps the bank reserved; opening the store asks about it at once.
        if (zrbBank is { } bank && Zrb is { ServiceAvailable: true } zrb && zrb.HasUnsettled(ZRBRewardKind.Bank))
        {
            breaking = true;
            UpdateBankUI();
            zrb.BreakBank(bank.quantity, bank.cost, bank.costType, OnBreakAnswer);
        }
    }

    protected override void OnEnable()
    {
        GameManager.RaisePlayerActive(false);

        UpdateBankUI();
    }

    protected override void OnDisable()
    {
        if (!GameManager.IsShuttingDown)
        {
            GameManager.RaisePlayerActive(true);
        }
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target.IsAlive())
        {
            target!.SetActive(active);
        }
    }

    private static void SetText(Text? target, string value)
    {
        if (target.IsAlive())
        {
            target!.text = value;
        }
    }

    private void CreateEntries(ItemManager items)
    {
        var catalogue = items.ItemDB;
        SortByCostDescending(catalogue);
        if (storeItemTemplate is null)
        {
            return;
        }

        foreach (var record in catalogue)
        {
            if (record is null || record.type == ItemType.Game || (record.type == ItemType.Asset && items.AssetDB?.GetFile(record.ID) is null))
            {
                continue;
            }

            // Named after its item, so input scripts and tests can press a given entry.
            var made = Instantiate(storeItemTemplate, storeItemArea);
            made.Name = record.ID;
            var entry = made.GetComponent<StoreItemController>();
            if (entry is not null)
            {
                entry.Initialize(record, this);
                Entries.Add(entry);
            }
        }
    }

    private void ShowNotEnough(CurrencyType type, string currencyName)
    {
        SetActive(notEnoughDisplay, true);
        SetText(notEnoughText, NotEnoughPrefix + currencyName);
        if (notEnoughIcon.IsAlive() && currencyManager.IsAlive())
        {
            notEnoughIcon!.sprite = currencyManager!.GetCurrencyIcon(type);
        }
    }

    private IEnumerator<Wait> BreakBankCR(ItemData bank)
    {
        var currency = currencyManager!;
        if (!currency.HasEnoughCurrency(bank.costType, bank.cost))
        {
            // The bank names its currency by the enumeration, premium included.
            ShowNotEnough(bank.costType, bank.costType.ToString());
            yield break;
        }

        var zrb = Zrb;
        if (zrb is null || !zrb.CheckService())
        {
            yield break;
        }

        breaking = true;
        UpdateBankUI();
        var scenes = SceneController.Instance;
        var answered = false;
        var cancelled = false;
        scenes?.SetLoadSpinnerActive(true, zrb.CancelRequests);
        zrb.GetZRBBalance((balance, error) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                cancelled = true;
            }
            else if (!zrb.IsBalanceAboveThreshold(balance))
            {
                cancelled = true;
                SceneController.Instance?.OpenSceneAsync(SceneNames.NoZRB, true);
            }

            answered = true;
        });

        yield return Wait.Until(() => answered);
        if (cancelled || !zrb.IsAlive())
        {
            EndBreak(scenes);
            yield break;
        }

        // A new break, or, when an earlier break's answer was lost, the check of that one (its own key): never a
        // second payment. Back on the spinner ends the request; a reward already sent then stays reserved.
        zrb.BreakBank(bank.quantity, bank.cost, bank.costType, OnBreakAnswer);
    }

    private void OnBreakAnswer(ZRBServerResponse status, string message)
    {
        _ = message;
        if (status == ZRBServerResponse.Success)
        {
            Broken();
        }

        EndBreak(SceneController.Instance);
    }

    private void EndBreak(SceneController? scenes)
    {
        breaking = false;
        scenes?.SetLoadSpinnerActive(false);
        if (this.IsAlive())
        {
            UpdateBankUI();
        }
    }

    /// <summary>
    /// The tokens of a break are paid: the price goes and the bank breaks. The token client calls this when the
    /// payment settles, also when the answer came late, after the store closed or after a restart.
    /// </summary>
    public static void PayForBrokenBank(int cost, CurrencyType costType)
    {
        // The price and the broken bank are one unit on disk, like every purchase.
        using (SaveManager.BeginPurchase())
        {
            CurrencyManager.Live?.UpdateCurrency(costType, -cost);
            ItemManager.Live?.ClaimZRBBank();
            SaveManager.SavePlayerData(false);
        }
    }

    // The price was spent by the token client as the payment settled; what is left is to show it.
    private void Broken()
    {
        if (!this.IsAlive())
        {
            return;
        }

        UpdateBankUI();
        RewardZRBAndShowConfirm();
        AudioManager.Instance?.PlayAudio(AudioIds.Gift);
    }
}
