using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// The wheel's prizes, jackpot odds, spins and rating and ad counters. Spins are counted: a new player starts with
/// <see cref="startingSpinCount"/>, each spin uses one, and below <see cref="spinSoftCap"/> one comes back every
/// <see cref="spinTimer"/> minutes; won and bought spins add to the count past the cap. The count and its timer are
/// kept in the player record, the timer on the device's wall clock, so both mean the same after a restart and the
/// spins due while the game was closed are there at the next start.
/// </summary>
public sealed class SpinWheelManager : BaseManager<SpinWheelManager>, IStatusSource, IPlayerSaveReceiver
{
    /// <summary>
    /// The remote data service is asked for the odds but never answers in this game; after this much real time
    /// the request counts as failed, so the loading spinner cannot cover the screen for good.
    /// </summary>
    public const float ServerAnswerSeconds = 2f;

    private static readonly RuntimeEvent OnSpinsUpdatedListeners = ManagerEvent();

    public int startingSpinCount = 5;
    public int spinSoftCap = 5;
    public int spinsTilAd = 5;
    public int zrbWinsTilShowRating = 1;
    public int spinTimer = 1;
    public Sprite? spinIcon;
    public WheelRewardData cheatRewardData = new(WheelRewardTypes.Zrb, WheelRewardTypes.Zrb, 3);
    public WheelRewardData alternativeRewardData = new(WheelRewardTypes.Zrb, WheelRewardTypes.Zrb, 3);
    public List<WheelRewardData> wheelRewards = [];
    public List<GameRewardServerData> wheelJackpot = [];
    [ContentRef(GameContentKind.Sound)]
    public string coinSFX = string.Empty;
    [ContentRef(GameContentKind.Sound)]
    public string jackpotSFX = string.Empty;
    [ContentRef(GameContentKind.Sound)]
    public string failedSFX = string.Empty;
    public int spinsThisSession;
    public int currZrbWins;
    public bool willCount;

    /// <summary>
    /// Wall-clock time (UTC) from which the refill counts: the next spin comes back <see cref="spinTimer"/> minutes
    /// after it. It runs only while the count is below the soft cap.
    /// </summary>
    public DateTime lastSpinTime;
    public SaveManager? saveManager;
    public bool retrievedServerData;
    public bool cheatReward;

    /// <summary>The spins the player has to play.</summary>
    [NonSerialized] public int currSpins;

    // What the wheel last paid out, for the status line only.
    private string lastPrize = string.Empty;

    public static RuntimeListeners<Action> OnSpinsUpdated => OnSpinsUpdatedListeners;

    public static bool RetrievedServerData => Live is { retrievedServerData: true };

    public int StartingSpinCount => startingSpinCount;

    public Sprite? SpinIcon => spinIcon;

    public WheelRewardData CheatRewardData => cheatRewardData;

    public WheelRewardData AltRewardData => alternativeRewardData;

    public List<WheelRewardData> WheelRewards => wheelRewards;

    public string CoinSFX => coinSFX;

    public string JackpotSFX => jackpotSFX;

    public string FailedSFX => failedSFX;

    public int SpinsThisSession => spinsThisSession;

    public DateTime LastSpinTime => lastSpinTime;

    public DateTime NextSpinTime => lastSpinTime + RefillPeriod;

    public int SpinCount => currSpins;

    public bool HasSpin => currSpins > 0;

    /// <summary>Below the soft cap the timer brings spins back; at or above it, it stands still.</summary>
    public bool UnderSpinSoftCap => currSpins < spinSoftCap;

    /// <summary>Time until the timer brings the next spin back; zero while it stands still (at the soft cap).</summary>
    public TimeSpan UntilNextSpin
    {
        get
        {
            if (!UnderSpinSoftCap)
            {
                return TimeSpan.Zero;
            }

            var left = NextSpinTime - UtcNow;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    // A setting below one minute (0 or negative) brings the spins back at once.
    private TimeSpan RefillPeriod => TimeSpan.FromMinutes(Math.Max(0, spinTimer));

    private DateTime UtcNow => GamePlatform.Clock(Runtime).GetUtcNow().UtcDateTime;

    /// <summary>
    /// Adds won or bought spins (a negative delta adds none). With <paramref name="useSoftCap"/> the count is not
    /// raised past the soft cap, though a count already above it stays. The refill timer keeps its pace.
    /// </summary>
    public void AddSpin(int delta, bool useSoftCap, bool saveSpins)
    {
        RefillSpins();
        var next = (long)currSpins + Math.Max(0, delta);
        if (useSoftCap)
        {
            next = Math.Min(next, Math.Max(currSpins, spinSoftCap));
        }

        SetSpins((int)Math.Min(next, int.MaxValue), saveSpins);
    }

    /// <summary>
    /// Uses one spin; false, with nothing changed, when none is left. A count that falls below the soft cap from
    /// at or above it starts the refill timer from now.
    /// </summary>
    public bool UseSpin()
    {
        RefillSpins();
        if (currSpins <= 0)
        {
            return false;
        }

        if (!UnderSpinSoftCap)
        {
            lastSpinTime = UtcNow;
        }

        SetSpins(currSpins - 1, true);
        return true;
    }

    /// <summary>
    /// Counts the spins the timer has brought back by now, below the soft cap: one per whole period since it
    /// started, the rest of a period carried over. A clock set back before the timer's start restarts the timer
    /// from now, so the wait is never longer than one period.
    /// </summary>
    public void RefillSpins()
    {
        if (!UnderSpinSoftCap)
        {
            return;
        }

        var now = UtcNow;
        if (lastSpinTime > now)
        {
            lastSpinTime = now;
        }

        var period = RefillPeriod;
        var missing = spinSoftCap - currSpins;
        long due = period <= TimeSpan.Zero ? missing : (now - lastSpinTime).Ticks / period.Ticks;
        if (due <= 0)
        {
            return;
        }

        if (due < missing)
        {
            lastSpinTime = lastSpinTime.AddTicks(due * period.Ticks);
        }

        SetSpins(currSpins + (int)Math.Min(due, missing), true);
    }

    /// <summary>
    /// An interstitial is due when this run's spins are a multiple of <see cref="spinsTilAd"/>; −1 switches it off.
    /// A setting of 0 is read as "every 0 spins": only a count of 0 is a multiple of it.
    /// </summary>
    public bool WillPlaySpinAd()
    {
        if (spinsTilAd == -1)
        {
            return false;
        }

        return spinsTilAd == 0 ? spinsThisSession == 0 : spinsThisSession % spinsTilAd == 0;
    }

    public void CheckShowRating()
    {
        currZrbWins++;
        if (currZrbWins >= zrbWinsTilShowRating)
        {
            currZrbWins = 0;
            GameManager.Instance?.ShowRatePopup();
        }
    }

    /// <summary>A copy of a jackpot record drawn by its weight; null when nothing can be drawn.</summary>
    public GameRewardServerData? GetJackpot()
    {
        var count = wheelJackpot.Count;
        var ids = new string[count];
        var chances = new float[count];
        for (var i = 0; i < count; i++)
        {
            ids[i] = wheelJackpot[i]?.ID ?? string.Empty;
            chances[i] = wheelJackpot[i]?.chance ?? 0f;
        }

        var picked = GetReward(Utilities.RandomizeData(ids, chances));
        return picked is null ? null : new GameRewardServerData(picked.ID, picked.maxVal, picked.minVal, picked.chance);
    }

    public GameRewardServerData? GetReward(string id) =>
        wheelJackpot.Find(r => r is not null && string.Equals(r.ID, id, StringComparison.Ordinal));

    /// <summary>Takes the remote values of a known record; a record whose id the wheel does not have is ignored.</summary>
    public void ReplaceJackpot(GameRewardServerData data)
    {
        if (GetReward(data.ID) is { } known)
        {
            known.minVal = data.minVal;
            known.maxVal = data.maxVal;
            known.chance = data.chance;
        }
    }

    /// <summary>
    /// Fetches the remote odds. Under the no-contact policy no part of the game asks a server, so the remote data
    /// service is left alone; the odds count as handled and the callback, when there is one, hears success.
    /// </summary>
    public void GetJackpotServer(Action<bool>? callback)
    {
        if (GameManager.DontContactServer)
        {
            retrievedServerData = true;
            callback?.Invoke(true);
            return;
        }

        var request = new JackpotRequest(this, callback);
        var remote = FirebaseManager.Live;
        remote?.GetData(WheelTexts.JackpotTable, request.Answer);
        if (!request.Done)
        {
            StartSequence(request.TimeOut());
        }
    }

    /// <summary>Applies an answer of the remote odds table: a JSON array of odds records. Answers whether it could be read.</summary>
    public bool ApplyServerJackpot(string text)
    {
        JsonArray? array;
        try
        {
            array = JsonNode.Parse(text) as JsonArray;
        }
        catch (JsonException ex)
        {
            Log.Warning("SpinWheelManager: the {0} answer is not JSON: {1}", WheelTexts.JackpotTable, ex.Message);
            return false;
        }

        if (array is null)
        {
            Log.Warning("SpinWheelManager: the {0} answer is not a list", WheelTexts.JackpotTable);
            return false;
        }

        foreach (var node in array)
        {
            if (node is JsonObject record && ReadOdds(record) is { } odds)
            {
                ReplaceJackpot(odds);
            }
        }

        return true;
    }

    /// <summary>An odds record from remote data; one without an id names no record and is skipped.</summary>
    private static GameRewardServerData? ReadOdds(JsonObject record)
    {
        if (record["id"] is not JsonValue idValue || !idValue.TryGetValue<string>(out var id))
        {
            return null;
        }

        return new GameRewardServerData(id, ReadInt(record, "maxVal"), ReadInt(record, "minVal"), (float)ReadNumber(record, "chance"));
    }

    private static int ReadInt(JsonObject record, string name) => (int)Math.Clamp(ReadNumber(record, name), int.MinValue, int.MaxValue);

    private static double ReadNumber(JsonObject record, string name) =>
        record[name] is JsonValue v && v.TryGetValue<double>(out var number) && double.IsFinite(number) ? number : 0d;

    public PlayerSave? PlayerSave() => SaveManager.CurrentPlayerSave;

    int IPlayerSaveReceiver.LoadOrder => PlayerSaveOrder.Wheel;

    /// <summary>
    /// Takes the spins and their timer from the record. A record without them (a new player, or one saved before
    /// spins were counted) starts with <see cref="startingSpinCount"/>; a damaged negative count reads as none.
    /// The spins the timer brought back while the game was closed are counted at once.
    /// </summary>
    public override void LoadSavedData(PlayerSave playerData)
    {
        currSpins = Math.Max(0, playerData.spins ?? startingSpinCount);
        lastSpinTime = playerData.lastSpinTime is { } saved ? saved.ToUniversalTime() : UtcNow;
        CopyInto(playerData);
        RefillSpins();
        OnSpinsUpdatedListeners.Invoke();
    }

    /// <summary>Kept for the status line: the last prize the wheel paid or handed on.</summary>
    internal void NotePrize(WheelRewardData reward) => lastPrize = reward.type + ":" + reward.key + ":" + reward.val;

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["wheelLastPrize"] = lastPrize;
        fields["wheelServerOdds"] = retrievedServerData;
        fields["spins"] = currSpins;
        fields["nextSpinSeconds"] = UnderSpinSoftCap ? (long)UntilNextSpin.TotalSeconds : null;
    }

    protected override void Awake()
    {
        base.Awake();
        saveManager = SaveManager.Instance;
        currSpins = Math.Max(0, startingSpinCount);
        lastSpinTime = UtcNow;
    }

    // The timer also runs while the wheel screen is closed, so the menu's badge shows a spin as soon as one is back.
    protected override void Update() => RefillSpins();

    private void SetSpins(int count, bool save)
    {
        var changed = count != currSpins;
        currSpins = count;
        if (SaveManager.CurrentPlayerSave is { } record)
        {
            CopyInto(record);
            if (save)
            {
                SaveManager.SavePlayerData(false);
            }
        }

        if (changed)
        {
            OnSpinsUpdatedListeners.Invoke();
        }
    }

    private void CopyInto(PlayerSave record)
    {
        record.spins = currSpins;
        record.lastSpinTime = lastSpinTime;
    }

    /// <summary>One request for the remote odds: the first of the answer and the time-out decides, the other is ignored.</summary>
    private sealed class JackpotRequest(SpinWheelManager owner, Action<bool>? callback)
    {
        public bool Done { get; private set; }

        public void Answer(string text, bool ok)
        {
            if (Done)
            {
                return;
            }

            Finish(ok && owner.ApplyServerJackpot(text));
        }

        public IEnumerator<Wait> TimeOut()
        {
            yield return Wait.RealSeconds(ServerAnswerSeconds);
            if (!Done)
            {
                Finish(false);
            }
        }

        private void Finish(bool success)
        {
            Done = true;
            owner.retrievedServerData = success;
            callback?.Invoke(success);
        }
    }
}
