using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// The wheel's prizes, jackpot odds, spin timer and rating and ad counters. Spins are not counted: the wheel can
/// always be spun, and a won or bought spin only restarts the timer.
/// </summary>
public sealed class SpinWheelManager : BaseManager<SpinWheelManager>, IStatusSource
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
    public DateTime lastSpinTime;
    public SaveManager? saveManager;
    public bool retrievedServerData;
    public bool cheatReward;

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

    public DateTime NextSpinTime => lastSpinTime.AddMinutes(spinTimer);

    public bool HasSpin => true;

    public bool UnderSpinSoftCap => true;

    /// <summary>Restarts the spin timer from the game clock; no spin count changes.</summary>
    public void AddSpin(int delta, bool useSoftCap, bool saveSpins)
    {
        lastSpinTime = Clock().AddMinutes(spinTimer);
        if (saveSpins)
        {
            SaveManager.SavePlayerData(false);
        }

        OnSpinsUpdatedListeners.Invoke();
    }

    /// <summary>Spins are never counted, so using one changes nothing.</summary>
    public void UseSpin()
    {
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

    /// <summary>Nothing of the wheel is kept in the player record.</summary>
    public override void LoadSavedData(PlayerSave playerData)
    {
    }

    /// <summary>Kept for the status line: the last prize the wheel paid or handed on.</summary>
    internal void NotePrize(WheelRewardData reward) => lastPrize = reward.type + ":" + reward.key + ":" + reward.val;

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["wheelLastPrize"] = lastPrize;
        fields["wheelServerOdds"] = retrievedServerData;
    }

    protected override void Awake()
    {
        base.Awake();
        saveManager = SaveManager.Instance;
    }

    private DateTime Clock() => GameManager.Instance?.CurrTime ?? DateTime.UtcNow;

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
