/*
 * Sells wheel spins for in-game currency. Start looks the item up in the catalogue and fills the
 * price label and icon from it; BuySpins later charges for that same item, so without it a
 * purchase quietly does nothing. A purchase checks the balance, takes the price and adds the spins
 * inside one save scope, then shows the outcome. Success and refusal share one result panel, but
 * only a success sends an analytics event.
 */
using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Services;
using Glimmerfold.Game.Core.Audio;
using Image = Glimmerfold.Engine.UI.Image;

namespace Glimmerfold.Game.Minigames;

/// <summary>The spin purchase panel: sells the catalogue item "spins", whose quantity is added to the spins left.</summary>
public sealed class BuySpinController : Component
{
    public Image? costIcon;
    public Text? costDisplay;
    public Text? costValText;
    public GameObject? boughtDisplay;
    public Text? boughtText;
    public Text? boughHeaderText;
    public ItemData? spinItem;
    public CurrencyManager? currencyManager;

    public void BuySpins()
    {
        // Start may have found no live manager, so a missing or destroyed one is fetched again
        // here and kept for the next press.
        var currencies = currencyManager.IsAlive() ? currencyManager : currencyManager = CurrencyManager.Instance;
        if (spinItem is not { } item || currencies is null)
        {
            return;
        }

        // Widened to long so the subtraction cannot wrap. An exact balance is enough: 50 held
        // against a cost of 50 leaves 0, which is not below 0.
        if ((long)currencies.GetCurrency(item.CostType) - item.Cost < 0)
        {
            SetDisplay(WheelTexts.Failed, WheelTexts.NotEnough + item.CostType);
            AudioManager.ButtonSFX(AudioIds.Button);
            return;
        }

        // The price and the spins it buys reach the disk together.
        using (SaveManager.BeginPurchase())
        {
            currencies.UpdateCurrency(item.CostType, -item.Cost);
            SpinWheelManager.Live?.AddSpin(item.Quantity, false, true);
        }

        var quantity = item.Quantity.ToString(CultureInfo.InvariantCulture);
        SetDisplay(WheelTexts.BoughtSpins, "Bought " + quantity + " spins");
        AudioManager.ButtonSFX(AudioIds.Buy);
        FirebaseManager.Send(WheelEvents.SpinPurchase, WheelEvents.CostParam, item.Cost);
    }

    /// <summary>
    /// Each target is optional and skipped when absent. The panel is switched on last, once its
    /// texts are set; nothing here hides it again.
    /// </summary>
    public void SetDisplay(string header, string content)
    {
        if (boughHeaderText.IsAlive())
        {
            boughHeaderText!.text = header;
        }

        if (boughtText.IsAlive())
        {
            boughtText!.text = content;
        }

        if (boughtDisplay.IsAlive())
        {
            boughtDisplay!.SetActive(true);
        }
    }

    protected override void Start()
    {
        currencyManager = CurrencyManager.Live;
        // Replaces whatever item the scene assigned, even with null when the catalogue has no
        // match.
        spinItem = ItemManager.Live?.GetItem(WheelTexts.SpinItem);
        if (spinItem is not { } item)
        {
            return;
        }

        var quantity = item.Quantity.ToString(CultureInfo.InvariantCulture);
        if (costDisplay.IsAlive())
        {
            costDisplay!.text = item.Quantity == 1 ? "Buy " + quantity + " spin" : "Buy " + quantity + " spins";
        }

        if (costIcon.IsAlive())
        {
            costIcon!.sprite = currencyManager?.GetCurrencyIcon(item.CostType);
        }

        if (costValText.IsAlive())
        {
            costValText!.text = item.Cost.ToString(CultureInfo.InvariantCulture);
        }
    }
}
