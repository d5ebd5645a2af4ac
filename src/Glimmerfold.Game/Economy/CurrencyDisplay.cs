using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Economy;

/// <summary>Mirrors one balance (or what the level earned, never a negative number) on screen while enabled.</summary>
public sealed class CurrencyDisplay : Component
{
    public Image? icon;
    public Text? currencyText;
    public Text? multiplierText;
    public CurrencyType currencyType;
    public bool showLevelAccumulated;
    public bool showCurrMultiplier;
    public bool showCurrencyName;
    public string overrideCurrencyName = string.Empty;
    public CurrencyManager? currencyManager;

    // The amount last shown: a refresh that changes nothing builds no text.
    private int shownAmount = int.MinValue;
    private int shownMultiplier = int.MinValue;

    /// <summary>Shows the balance now; the display also does this whenever the currency manager announces a change.</summary>
    public void UpdateCurrency()
    {
        var manager = currencyManager;
        if (!manager.IsAlive())
        {
            return;
        }

        if (icon.IsAlive())
        {
            icon!.sprite = manager!.GetCurrencyIcon(currencyType);
        }

        var amount = showLevelAccumulated ? manager!.GetEarned(currencyType) : manager!.GetCurrency(currencyType);
        if (amount != shownAmount && currencyText.IsAlive())
        {
            shownAmount = amount;
            currencyText!.text = FormatAmount(amount);
        }

        var mult = manager.CurrencyMultiplier;
        if (multiplierText.IsAlive())
        {
            multiplierText!.GameObject.SetActive(mult > 1 && showCurrMultiplier);
            if (mult != shownMultiplier)
            {
                shownMultiplier = mult;
                multiplierText.text = "x" + mult.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// The amount, then the name when asked: the enum name with a space (so premium shows as "Premium", unlike
    /// cost strings), or the override glued on as written.
    /// </summary>
    public string FormatAmount(int amount)
    {
        var text = amount.ToString(CultureInfo.InvariantCulture);
        if (!showCurrencyName)
        {
            return text;
        }

        return string.IsNullOrEmpty(overrideCurrencyName) ? text + " " + currencyType : text + overrideCurrencyName;
    }

    protected override void Awake() => CurrencyManager.UpdatedCurrency.ListenWhileEnabled(this, UpdateCurrency);

    protected override void OnEnable()
    {
        if (CurrencyManager.Live is not { } manager)
        {
            return;
        }

        currencyManager = manager;
        shownAmount = int.MinValue;
        shownMultiplier = int.MinValue;
        UpdateCurrency();
    }
}
