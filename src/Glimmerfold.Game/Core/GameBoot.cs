namespace Glimmerfold.Game.Core;

/// <summary>How the program starts the game.</summary>
public static class GameBoot
{
    /// <summary>The boot scene that holds the managers.</summary>
    public const string FirstScene = SceneNames.PersistentScene;

    /// <summary>The scene the boot normally shows behind the loading screen.</summary>
    public const string DefaultTarget = SceneNames.MainMenu;

    /// <summary>
    /// When set, the boot runs as usual but shows this scene instead of the main menu (a development aid for the
    /// program's --scene option). The program sets it once per process before the first runtime starts.
    /// </summary>
    public static string? SceneOverride { get; set; }
}
