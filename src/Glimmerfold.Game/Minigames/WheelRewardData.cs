namespace Glimmerfold.Game.Minigames;

/// <summary>
/// A prize of the wheel. <see cref="type"/> is "currency", "zrb", "spin" or "none" on a slice (the result panel
/// also knows "spins"); <see cref="key"/> names the currency, or is the text shown for "none".
/// </summary>
public sealed class WheelRewardData
{
    public string type = string.Empty;
    public string key = string.Empty;
    public int val;
    public string secondType = string.Empty;
    public string secondKey = string.Empty;
    public int secondVal;

    public WheelRewardData()
    {
    }

    public WheelRewardData(string type, string key, int val)
    {
        this.type = type;
        this.key = key;
        this.val = val;
    }

    /// <summary>Copies the prize itself; the second prize is deliberately not carried over.</summary>
    public WheelRewardData(WheelRewardData other)
        : this(other.type, other.key, other.val)
    {
    }

    public string Type => type;

    public string Key => key;

    public int Val => val;

    public string SecondType => secondType;

    public string SecondKey => secondKey;

    public int SecondVal => secondVal;
}
