namespace Glimmerfold.Game.Tokens;

/// <summary>Body of a reward; the field order is the order on the wire.</summary>
public sealed class ZRBReward
{
    public string user_id = string.Empty;
    public float reward;
}
