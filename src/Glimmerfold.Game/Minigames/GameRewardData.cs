namespace Glimmerfold.Game.Minigames;

/// <summary>A prize of a mini-game: what kind it is (<see cref="key"/>) and the range its amount is drawn from.</summary>
public class GameRewardData
{
    public string id = string.Empty;

    /// <summary>The reward kind ("chest", "coins", "zrb"); empty for no reward.</summary>
    public string key = string.Empty;

    public int minAmount;
    public int maxAmount;

    public GameRewardData()
    {
    }

    public GameRewardData(string id, string key, int minAmount, int maxAmount)
    {
        this.id = id;
        this.key = key;
        this.minAmount = minAmount;
        this.maxAmount = maxAmount;
    }

    public GameRewardData(GameRewardData other)
        : this(other.id, other.key, other.minAmount, other.maxAmount)
    {
    }

    public string ID => id;

    public bool HasKey => !string.IsNullOrEmpty(key);
}
