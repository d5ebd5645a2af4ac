using System.Text.Json.Nodes;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Minigames;

/// <summary>One outcome of the token odds: what a picked token chest turns into, its value range and its weight.</summary>
public sealed class GameRewardServerData : BaseData
{
    public int maxVal;
    public int minVal;
    public float chance;

    public GameRewardServerData()
    {
    }

    public GameRewardServerData(string id, int maxVal, int minVal, float chance)
    {
        ChangeId(id);
        this.maxVal = maxVal;
        this.minVal = minVal;
        this.chance = chance;
    }

    public GameRewardServerData(GameRewardServerData other)
        : this(other.ID, other.maxVal, other.minVal, other.chance)
    {
    }

    /// <summary>Each value is taken only when present and of the right kind; anything else keeps its default.</summary>
    public GameRewardServerData(JsonObject node)
    {
        if (node["id"] is JsonValue idValue && idValue.TryGetValue<string>(out var text))
        {
            ChangeId(text);
        }

        if (node["maxVal"] is JsonValue maxValue && maxValue.TryGetValue<int>(out var max))
        {
            maxVal = max;
        }

        if (node["minVal"] is JsonValue minValue && minValue.TryGetValue<int>(out var min))
        {
            minVal = min;
        }

        if (node["chance"] is JsonValue chanceValue && chanceValue.TryGetValue<double>(out var weight))
        {
            chance = (float)weight;
        }
    }

    public void AdjustVals(int minVal, int maxVal, float chance)
    {
        this.minVal = minVal;
        this.maxVal = maxVal;
        this.chance = chance;
    }
}
