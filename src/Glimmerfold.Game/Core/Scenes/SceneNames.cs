using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Core.Scenes;

/// <summary>The scenes the game's own code opens, closes or boots from, spelt as their files under content/scenes.</summary>
[ContentNames(ContentKind.Scene)]
public static class SceneNames
{
    /// <summary>The boot scene holding the managers; reloaded as the single scene to restart the game.</summary>
    public const string PersistentScene = "_PersistentScene";

    public const string LoadingScreen = "LoadingScreen";
    public const string MainMenu = "MainMenu";
    public const string Restart = "Restart";
    public const string LoadingSpinnerScene = "LoadingSpinnerScene";
    public const string ExitPopup = "ExitPopup";
    public const string MessagePopup = "MessagePopup";
    public const string WinScene = "WinScene";
    public const string Continue = "Continue";
    public const string RatingPopup = "RatingPopup";
    public const string NoConnectionPopup = "NoConnectionPopup";
    public const string Settings = "Settings";

    /// <summary>A level's pause popup: resume, settings, or leave for the main menu.</summary>
    public const string PausePopup = "PausePopup";

    /// <summary>The token service cannot pay now.</summary>
    public const string NoZRB = "NoZRB";

    /// <summary>The token account screen: login, unclaimed tokens, claim and logout.</summary>
    public const string ZRBLogin = "ZRBLogin";

    /// <summary>The chest picking screen, opened as a popup by the hammer's jackpot.</summary>
    public const string ChestScene = "ChestScene";

    /// <summary>The power hammer's screen.</summary>
    public const string HammerScene = "HammerScene";

    /// <summary>The levels of the level table by area, locked ones shown locked.</summary>
    public const string LevelSelect = "LevelSelect";

    public const string Store = "Store";
    public const string ItemUnlock = "ItemUnlock";
    public const string DailyLogin = "DailyLogin";

    /// <summary>The player switches ads off until the next launch.</summary>
    public const string NoAdPopup = "NoAdPopup";

    /// <summary>The testers' shortcuts; it opens only while the developer setting is on.</summary>
    public const string DebugPopup = "DebugPopup";
}
