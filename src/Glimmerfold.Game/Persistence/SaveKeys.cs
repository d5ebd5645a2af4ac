using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// Every save key of the game: each is the name of one file in the save folder, so two subsystems must never
/// share one. Existing players' files carry these names; they never change.
/// </summary>
[ContentNames(GameContentKind.SaveKey)]
public static class SaveKeys
{
    /// <summary>The player record.</summary>
    public const string PlayerData = "playerData";

    public const string PlayerInventory = "playerInventory";
    public const string ItemProgress = "itemProgress";

    /// <summary>The rating popup's choice: 0 rated, 1 later, 2 never.</summary>
    public const string RateState = "rateState";

    public const string Highscore = "highscore";
    public const string GameRuns = "GameRuns";
    public const string TotalHammerAttempt = "totalHammerAttempt";
    public const string HammerStat = "hammerStat";
    public const string ChestReset = "chestReset";

    /// <summary>Login data: never logged, never shown.</summary>
    public const string LoginDetails = "loginDetails";

    /// <summary>The device id: never logged, never shown.</summary>
    public const string PhoneID = "phoneID";

    public const string SavedLoad = "savedLoad";

    /// <summary>The token client's unclaimed wins, unsettled rewards and last daily day; holds an account id.</summary>
    public const string UnclaimedZRB = "unclaimedZRB";

    /// <summary>Design-time spawn data, in the editor-data folder.</summary>
    public const string EditorSpawnData = "editorSpawnData";
}
