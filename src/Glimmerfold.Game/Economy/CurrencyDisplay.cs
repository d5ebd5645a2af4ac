using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Gameplay.Hud;

namespace Glimmerfold.Game.Economy;

/// <summary>Mirrors one balance (or the level's earnings) on screen while enabled.</summary>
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

    // Texts with the currency's name, made once per amount for the wording they were made with.
    private ValueTexts? named;
    private (CurrencyType, string?) namedWording;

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

        var amount = showLevelAccumulated ? manager!.GetAccumulated(currencyType) : manager!.GetCurrency(currencyType);
        if (amount != shownAmount && currencyText.IsAlive())
        {
            shownAmount = amount;
            currencyText!.text = TextOf(amount);
        }

        var mult = manager.CurrencyMultiplier;
        if (multiplierText.IsAlive())
        {
            multiplierText!.GameObject.SetActive(mult > 1 && showCurrMultiplier);
            if (mult != shownMultiplier)
            {
                shownMultiplier = mult;
                multiplierText.text = "x" + NumberText.Of(mult);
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

    /// <summary>The text for an amount, as <see cref="FormatAmount"/> makes it, made once per amount.</summary>
    private string TextOf(int amount)
    {
        if (!showCurrencyName)
        {
            return NumberText.Of(amount);
        }

        var wording = (currencyType, overrideCurrencyName);
        if (named is null || wording != namedWording)
        {
            named ??= new ValueTexts(FormatAmount);
            named.Forget();
            namedWording = wording;
        }

        return named.Of(amount);
    }

    /// <summary>The texts of the amounts a run can reach from here, made while the screen loads rather than at a catch.</summary>
    private void WarmTexts(int amount)
    {
        if (!showCurrencyName)
        {
            NumberText.Warm(amount, NumberText.RunAhead);
            return;
        }

        _ = TextOf(amount);
        named!.Warm(amount, NumberText.RunAhead);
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
        WarmTexts(showLevelAccumulated ? manager.GetAccumulated(currencyType) : manager.GetCurrency(currencyType));
        UpdateCurrency();
    }
}
