using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Minigames;

/// <summary>Token odds of a mini-game: which prize ("zrb" or "coins"), its amount range and its weight.</summary>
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
}
