using System.Globalization;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Economy;

/// <summary>
/// The single owner of the player's balances. Every earning and spending goes through it, and each balance is kept
/// in the player record, so coins, gems and hammers spent or won survive a restart. A record written before gems
/// and hammers were kept gives them their authored starting values.
/// </summary>
public sealed class CurrencyManager : BaseManager<CurrencyManager>, IPlayerSaveReceiver, INewPlayerCurrency, IStatusSource
{
    private static readonly RuntimeEvent UpdatedCurrencyListeners = ManagerEvent();

    public int startingCoins;
    public int startingPremium;
    public int startingHammer = 3;
    public int currencyMultiplier = 1;
    public int maxMultiplier = 4;
    public string premiumName = "Gems";
    public Dictionary<CurrencyType, int> playerCurrencies = [];
    public Dictionary<CurrencyType, int> initialCurrency = [];
    public SaveManager? saveManager;

    public static RuntimeListeners<Action> UpdatedCurrency => UpdatedCurrencyListeners;

    public string PremiumName => premiumName;

    public int StartingCoins => startingCoins;

    public int StartingPremium => startingPremium;

    public int StartingHammer => startingHammer;

    public int CurrencyMultiplier => currencyMultiplier;

    public bool ReachedMaxMult => currencyMultiplier >= maxMultiplier;

    /// <summary>
    /// Only the defined names and the numbers of defined values are currencies: the plain enum parse would also
    /// take "7" or "Coins, Premium", which no display or price check knows. <paramref name="premiumName"/> is the
    /// current display name of <see cref="CurrencyType.Premium"/>.
    /// </summary>
    public static CurrencyType StringToCurrency(string? s, string premiumName)
    {
        if (s is not null)
        {
            foreach (var value in Enum.GetValues<CurrencyType>())
            {
                if (string.Equals(s, value.ToString(), StringComparison.Ordinal))
                {
                    return value;
                }
            }

            if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && Enum.IsDefined((CurrencyType)number))
            {
                return (CurrencyType)number;
            }

            if (string.Equals(s, premiumName, StringComparison.Ordinal))
            {
                return CurrencyType.Premium;
            }
        }

        Log.Error("Failed to parse string {0} to currency type", s ?? "null");
        return CurrencyType.Coins;
    }

    /// <summary>Parses with the live manager's premium name ("Gems" when there is none).</summary>
    public static CurrencyType StringToCurrency(string? s)
    {
        var premium = Live?.premiumName ?? "Gems";
        return StringToCurrency(s, premium);
    }

    /// <summary>The balance; a currency read for the first time starts at its starting value.</summary>
    public int GetCurrency(CurrencyType type)
    {
        if (!playerCurrencies.TryGetValue(type, out var balance))
        {
            balance = GetStartingVal(type);
            playerCurrencies[type] = balance;
        }

        return balance;
    }

    public int GetStartingVal(CurrencyType type) => type switch
    {
        CurrencyType.Coins => startingCoins,
        CurrencyType.Premium => startingPremium,
        CurrencyType.Hammers => startingHammer,
        _ => 0,
    };

    /// <summary>
    /// Earns (positive) or spends (negative); the multiplier scales both. Worked out in 64 bits and kept within
    /// [0, int.MaxValue], so a large balance can neither wrap negative nor be wiped by the clamp.
    /// </summary>
    public void UpdateCurrency(CurrencyType type, int addAmount)
    {
        var before = GetCurrency(type);
        var next = (long)before + ((long)addAmount * currencyMultiplier);
        var balance = (int)Math.Clamp(next, 0L, int.MaxValue);
        playerCurrencies[type] = balance;
        if (balance < before && initialCurrency.TryGetValue(type, out var start))
        {
            // A spend during a run (a paid continue) is not a loss of what the run earned.
            initialCurrency[type] = start - (before - balance);
        }

        if (SaveManager.CurrentPlayerSave is { } record)
        {
            CopyInto(record);
        }

        SaveManager.SavePlayerData(false);
        UpdatedCurrencyListeners.Invoke();
    }

    /// <summary>The multiplier is deliberately left out: a check before a spend compares the plain amount.</summary>
    public bool HasEnoughCurrency(CurrencyType type, int change) => (long)GetCurrency(type) - change >= 0;

    public string MakeCostString(ItemData data, bool showCostName) => MakeCostString(data.CostType, data.Cost, showCostName);

    public string MakeCostString(CurrencyType type, int val, bool showCostName)
    {
        var amount = val.ToString(CultureInfo.InvariantCulture);
        return showCostName ? amount + " " + CurrencyName(type) : amount;
    }

    /// <summary>The name in cost strings: the enum name, except premium, which goes by <see cref="premiumName"/>.</summary>
    public string CurrencyName(CurrencyType type) => type == CurrencyType.Premium ? premiumName : type.ToString();

    public static string? CurrencyIconId(CurrencyType type) => type switch
    {
        CurrencyType.Coins => EconomyIconIds.Coin,
        CurrencyType.Premium => EconomyIconIds.Gem,
        CurrencyType.Hammers => EconomyIconIds.Hammer,
        _ => null,
    };

    public Sprite? GetCurrencyIcon(CurrencyType type) => CurrencyIconId(type) is { } id ? GetIcon(id) : null;

    public Sprite? GetIcon(string iconName) => GameManager.Instance?.GetIcon(iconName);

    public Sprite? GetZRBIcon(bool hideZRB) => GetIcon(hideZRB ? EconomyIconIds.Gift : EconomyIconIds.Zorbit);

    /// <summary>Snapshots the coin balance as the level's starting point; only coins are tracked.</summary>
    public void TrackLevelEarnings()
    {
        initialCurrency.Clear();
        initialCurrency[CurrencyType.Coins] = GetCurrency(CurrencyType.Coins);
    }

    /// <summary>Earned since the snapshot; a currency without one has earned nothing.</summary>
    public int GetAccumulated(CurrencyType type)
    {
        var balance = GetCurrency(type);
        return initialCurrency.TryGetValue(type, out var start) ? balance - start : 0;
    }

    public void AddMultiplier(int delta)
    {
        currencyMultiplier = (int)Math.Min((long)currencyMultiplier + delta, maxMultiplier);
        UpdatedCurrencyListeners.Invoke();
    }

    public void ResetMultiplier()
    {
        currencyMultiplier = 1;
        UpdatedCurrencyListeners.Invoke();
    }

    int IPlayerSaveReceiver.LoadOrder => PlayerSaveOrder.Currency;

    /// <summary>
    /// A damaged record may hold a negative count; that reads as an empty purse, not a debt. A record without gems
    /// or hammers (an older one) gives their starting values, and gets them, so the next save holds all three.
    /// </summary>
    public override void LoadSavedData(PlayerSave playerData)
    {
        playerCurrencies.Clear();
        playerCurrencies[CurrencyType.Coins] = Math.Max(0, playerData.coins);
        playerCurrencies[CurrencyType.Premium] = Math.Max(0, playerData.gems ?? startingPremium);
        playerCurrencies[CurrencyType.Hammers] = Math.Max(0, playerData.hammers ?? startingHammer);
        CopyInto(playerData);
        UpdatedCurrencyListeners.Invoke();
    }

    public void ResetCurrency()
    {
        playerCurrencies.Clear();
        InsertStartingBalances();
    }

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["coins"] = Peek(CurrencyType.Coins);
        fields["gems"] = Peek(CurrencyType.Premium);
        fields["hammers"] = Peek(CurrencyType.Hammers);
    }

    protected override void Awake()
    {
        base.Awake();
        saveManager = SaveManager.Instance;
        if (!SaveManager.HasFile(SaveManager.PlayerDataKey))
        {
            InsertStartingBalances();
        }
    }

    private void CopyInto(PlayerSave record)
    {
        record.coins = GetCurrency(CurrencyType.Coins);
        record.gems = GetCurrency(CurrencyType.Premium);
        record.hammers = GetCurrency(CurrencyType.Hammers);
    }

    private void InsertStartingBalances()
    {
        playerCurrencies[CurrencyType.Coins] = startingCoins;
        playerCurrencies[CurrencyType.Premium] = startingPremium;
        playerCurrencies[CurrencyType.Hammers] = startingHammer;
    }

    // The status is read at exit: report what a read would give without creating entries.
    private int Peek(CurrencyType type) => playerCurrencies.TryGetValue(type, out var v) ? v : GetStartingVal(type);
}
