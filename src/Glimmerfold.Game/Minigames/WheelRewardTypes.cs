namespace Glimmerfold.Game.Minigames;

/// <summary>The prize types and payout keys of the wheel, as the slices' data spells them.</summary>
public static class WheelRewardTypes
{
    public const string Currency = "currency";
    public const string Zrb = "zrb";
    public const string Spin = "spin";
    public const string Spins = "spins";
    public const string None = "none";

    /// <summary>The one currency key the payout pays.</summary>
    public const string CoinsKey = "Coins";

    /// <summary>The jackpot record that pays tokens; any other record pays coins.</summary>
    public const string ZrbJackpot = "zrb";
}
