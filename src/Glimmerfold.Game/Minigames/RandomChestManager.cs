using System.Text.Json.Nodes;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// The chest screen's designer data and the parts of it that outlive a visit: the pick counter, the refill time
/// (saved as "chestReset") and the odds of a picked token chest staying tokens.
/// </summary>
public sealed class RandomChestManager : BaseManager<RandomChestManager>, IStatusSource
{
    public const string CoinsKey = "coins";
    public const string TokenKey = "zrb";
    public const string ZrbChancesTable = "zrbChances";

    private static readonly RuntimeEvent<int> UpdatedPickListeners = ManagerEvent<int>();
    private static readonly RuntimeEvent ExitedSceneListeners = ManagerEvent();

    public List<GameRewardData> chestRewards = [];
    public GameRewardData zrbAlternativeReward = new("coinsAlt", CoinsKey, 20, 40);
    public int currPickCount = 1;
    public int maxPickAttempt = 3;
    public int chestCount = 5;
    public int thresholdBeforeReveal = 3;
    public int resetTimerMins = 1;
    public bool canChestAdReveal;
    public string jackpotKey = TokenKey;
    public List<GameRewardServerData> jackpotChances = [];

    public static RuntimeListeners<Action<int>> UpdatedPick => UpdatedPickListeners;

    public static RuntimeListeners<Action> ExitedScene => ExitedSceneListeners;

    public GameRewardData ZRBAlternativeReward => zrbAlternativeReward;

    public int CurrPickCount => currPickCount;

    public bool HasPick => currPickCount > 0;

    public int MaxPickAttempt => maxPickAttempt;

    public int ThresholdBeforeReveal => thresholdBeforeReveal;

    public int ResetTimerMins => resetTimerMins;

    public bool CanChestAdReveal => canChestAdReveal;

    public string JackPotKey => jackpotKey;

    public void SetResetTimer()
    {
        if (resetTimerMins <= 0)
        {
            Log.Warning("Reset timer is 0 or less, disabling reset timer");
            SaveManager.DeleteFile(SaveKeys.ChestReset);
            return;
        }

        SaveManager.SaveData(CountdownText.Now.AddMinutes(resetTimerMins), SaveKeys.ChestReset);
    }

    /// <summary>Shuffles the designer's list in place (each index swaps with a uniform one at or after it).</summary>
    public List<GameRewardData> ShuffleRewards() => Utilities.RandomizeList(chestRewards);

    public GameRewardData? GetChestReward(string id)
    {
        foreach (var reward in chestRewards)
        {
            if (reward is not null && reward.id == id)
            {
                return reward;
            }
        }

        Log.Warning("ID {0} cannot be found", id);
        return null;
    }

    /// <summary>What a picked token chest turns into, drawn by the odds; none when the draw falls through.</summary>
    public GameRewardServerData? GetRandomReward()
    {
        var ids = new string[jackpotChances.Count];
        var chances = new float[jackpotChances.Count];
        for (var i = 0; i < jackpotChances.Count; i++)
        {
            ids[i] = jackpotChances[i].ID;
            chances[i] = jackpotChances[i].chance;
        }

        var picked = Utilities.RandomizeData(ids, chances);
        foreach (var record in jackpotChances)
        {
            if (record.ID == picked)
            {
                return record;
            }
        }

        return null;
    }

    /// <summary>The whole part of a real drawn between the bounds, both included.</summary>
    public int GetRandomRewardAmount(GameRewardData reward) =>
        (int)Utilities.CurrentRandom.Range((float)reward.minAmount, reward.maxAmount);

    public void IncrementPick(int delta)
    {
        var n = Math.Max(0, currPickCount + delta);
        if (maxPickAttempt > 0)
        {
            n = Math.Min(n, maxPickAttempt);
        }

        currPickCount = n;
        UpdatedPickListeners.Invoke(n);
    }

    public void ResetChestSave() => SaveManager.SavePlayerData(false);

    public Sprite? GetChestRewardIcon(string key) => key switch
    {
        CoinsKey => CurrencyManager.Instance?.GetCurrencyIcon(CurrencyType.Coins),
        TokenKey => GameManager.Instance?.GetIcon(EconomyIconIds.Zorbit),
        _ => null,
    };

    /// <summary>Announces that the chest screen closed (the hammer's meter starts again).</summary>
    public void ExitScene() => ExitedSceneListeners.Invoke();

    /// <summary>
    /// Asks the remote back end for the token odds. It never answers in this game, so the designer's list is
    /// what counts; no flow calls this.
    /// </summary>
    public void GetJackpotServer()
    {
        var remote = FirebaseManager.Live;
        remote?.GetData(ZrbChancesTable, (json, success) =>
        {
            if (success && ParseArray(json) is { } array)
            {
                foreach (var child in array)
                {
                    if (child is JsonObject obj)
                    {
                        jackpotChances.Add(new GameRewardServerData(obj));
                    }
                }

                return;
            }

            jackpotChances.Add(new GameRewardServerData(TokenKey, 1, 1, 50));
            jackpotChances.Add(new GameRewardServerData(CoinsKey, 50, 40, 50));
        });
    }

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields) => fields["chestPicks"] = currPickCount;

    private static JsonArray? ParseArray(string json)
    {
        try
        {
            return JsonNode.Parse(json) as JsonArray;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!SaveManager.HasFile(SaveKeys.ChestReset))
        {
            SetResetTimer();
        }
    }
}
