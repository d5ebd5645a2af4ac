namespace Glimmerfold.Game.Tokens;

/// <summary>One remote value record (thresholds of the token service).</summary>
public sealed class ZRBValue
{
    public string id = string.Empty;
    public int val;
}
