using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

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

/// <summary>The spin wheel screen, as its file under content/scenes is named.</summary>
[ContentNames(ContentKind.Scene)]
public static class WheelScenes
{
    public const string SpinWheel = "SpinWheelScene";
}

/// <summary>Icons the wheel's result panel asks for by name.</summary>
[ContentNames(GameContentKind.Icon)]
public static class WheelIcons
{
    public const string Spin = "spinIcon";
    public const string Off = "offIcon";
}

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

    /// <summary>The remote table of jackpot odds.</summary>
    public const string JackpotTable = "zrbChances";

    /// <summary>The catalogue item a spin purchase sells.</summary>
    public const string SpinItem = "spins";
}

/// <summary>Analytics events the wheel logs.</summary>
public static class WheelEvents
{
    public const string SpinWheel = "spinWheel";
    public const string SpinVideo = "spinVideo";
    public const string SpinPurchase = "spinPurchase";
    public const string CostParam = "cost";
}
