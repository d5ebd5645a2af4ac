namespace Glimmerfold.Game.Minigames;

/// <summary>Texts of the wheel screens, letter for letter as the player sees them.</summary>
public static class WheelTexts
{
    public const string Spin = "Spin";
    public const string Spinning = "Spinning...";
    public const string GiftBox = "Gift box";
    public const string SpinSuffix = " spin";
    public const string TryAgainHeader = "Try Again";
    public const string YouGotHeader = "You Got";
    public const string Double = "Double";
    public const string NoAd = "No ad available";
    public const string NoJackpot = "No Jackpot";
    public const string Error = "ERROR";
    public const string AltRewardLog = "alt reward";
    public const string Failed = "Failed";
    public const string NotEnough = "Not enough ";
    public const string BoughtSpins = "Bought Spins";
    public const string OutOfSpins = "Out of spins";
    public const string NextSpinPrefix = "Next in ";
    public const string SpinsFull = "Full";

    /// <summary>The remote table of jackpot odds.</summary>
    public const string JackpotTable = "zrbChances";

    /// <summary>The catalogue item a spin purchase sells.</summary>
    public const string SpinItem = "spins";
}
