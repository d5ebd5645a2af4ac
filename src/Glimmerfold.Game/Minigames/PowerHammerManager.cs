using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// The strength meter's designer data (levels, refill timer, boost offers) and the player's lifetime hammer
/// statistics. The hammer balance itself belongs to the currency manager and is not saved.
/// </summary>
public sealed class PowerHammerManager : BaseManager<PowerHammerManager>, IStatusSource
{
    public float speedAdSlowdown = 1f;
    public float newJackpotSize = 0.85f;
    public List<PowerReq> meterData = [];
    public int hammerRefreshTime = 1;
    public int hammerAddPerRefresh = 5;
    public List<HammerAdData> hammerAds = [];
    public List<int> buffAdTrigger = [];
    public int lifeTimeAttempt;
    public bool hasWonJackpot;
    public DateTime lastAttempt;
    public CurrencyManager? currencyManager;

    public float SpeedAdSlowdown => speedAdSlowdown;

    public float NewJackpostSize => newJackpotSize;

    public int HammerRefreshTime => hammerRefreshTime;

    public int HammerAddVal => hammerAddPerRefresh;

    public int LifeTimeAttempt => lifeTimeAttempt;

    public bool HasWonJackpot => hasWonJackpot;

    public DateTime LastHammerAttempt => lastAttempt;

    public DateTime NextHammerAdd => lastAttempt.AddMinutes(hammerRefreshTime);

    public bool AttemptsUnderMax => true;

    public IReadOnlyList<PowerReq> MeterData => meterData;

    /// <summary>Records one attempt: the lifetime count is saved at once, the refill countdown starts from now.</summary>
    public void UpdateAttempt()
    {
        lifeTimeAttempt++;
        SaveManager.SaveData(lifeTimeAttempt, SaveKeys.TotalHammerAttempt);
        lastAttempt = CountdownText.Now;
        SaveManager.SavePlayerData(true);
    }

    public void SetHasWon()
    {
        hasWonJackpot = true;
        SaveManager.SaveData(hasWonJackpot, SaveKeys.HammerStat);
    }

    public PowerReq? GetPowerReq(string id)
    {
        foreach (var req in meterData)
        {
            if (req is not null && req.id == id)
            {
                return req;
            }
        }

        Log.Warning("Unable to find {0} in power meter data", id);
        return null;
    }

    /// <summary>A boost id drawn by weight; empty when the draw falls through.</summary>
    public string GetRandomAd()
    {
        var ids = new string[hammerAds.Count];
        var weights = new float[hammerAds.Count];
        for (var i = 0; i < hammerAds.Count; i++)
        {
            ids[i] = hammerAds[i].id;
            weights[i] = hammerAds[i].weight;
        }

        return Utilities.RandomizeData(ids, weights);
    }

    public bool CanTriggerBuffAd(int attemptCount) => buffAdTrigger.Contains(attemptCount);

    public PlayerSave? GetPlayerSave() => SaveManager.CurrentPlayerSave;

    /// <summary>Makes sure the hammer balance exists; the save store does not hand this manager the record.</summary>
    public override void LoadSavedData(PlayerSave playerData)
    {
        (currencyManager ?? CurrencyManager.Instance)?.GetCurrency(CurrencyType.Hammers);
    }

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["hammerAttempts"] = lifeTimeAttempt;
        fields["hammerJackpotWon"] = hasWonJackpot;
    }

    protected override void Awake()
    {
        base.Awake();
        currencyManager = CurrencyManager.Instance;
        hammerAds = hammerAds.Where(static a => a is not null).OrderBy(static a => a.weight).ToList();
        meterData = meterData.Where(static m => m is not null).OrderBy(static m => m.fillNeeded).ToList();
        if (SaveManager.TryLoadOrKeepAside<int>(SaveKeys.TotalHammerAttempt, out var attempts))
        {
            lifeTimeAttempt = attempts;
        }

        if (SaveManager.TryLoadOrKeepAside<bool>(SaveKeys.HammerStat, out var won))
        {
            hasWonJackpot = won;
        }
    }
}
