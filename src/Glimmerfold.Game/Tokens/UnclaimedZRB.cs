namespace Glimmerfold.Game.Tokens;

/// <summary>One win kept unclaimed: its tokens and when they expire (UTC, on the device's wall clock).</summary>
public sealed class UnclaimedZRB
{
    public int amount;
    public DateTime expires;
}
