using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core.Scenes;

namespace Glimmerfold.Game.Core;

/// <summary>How the program starts the game.</summary>
public static class GameBoot
{
    /// <summary>The boot scene that holds the managers.</summary>
    public const string FirstScene = SceneNames.PersistentScene;

    /// <summary>The scene the boot normally shows behind the loading screen.</summary>
    public const string DefaultTarget = SceneNames.MainMenu;

    /// <summary>
    /// The scenes every boot opens: the managers' scene, the loading screen it shows, and the main menu behind it.
    /// A content folder without one of them cannot start the game (the loading screen would wait for ever), so the
    /// program refuses it and the content check reports each one missing.
    /// </summary>
    public static readonly IReadOnlyList<string> RequiredScenes = [FirstScene, SceneNames.LoadingScreen, DefaultTarget];

    /// <summary>The <see cref="RequiredScenes"/> that are not among <paramref name="sceneNames"/>, in boot order.</summary>
    public static IReadOnlyList<string> MissingScenes(IReadOnlyCollection<string> sceneNames) =>
        RequiredScenes.Where(s => !sceneNames.Contains(s)).ToArray();

    /// <summary>
    /// The scene the boot shows instead of the main menu, when the runtime was started with one (the program's
    /// --scene, a development aid; <see cref="RuntimeOptions.StartScene"/>); null for the usual boot.
    /// </summary>
    public static string? SceneOverride(Runtime runtime) => runtime.Options.StartScene is { Length: > 0 } scene ? scene : null;

    /// <summary>
    /// The scene the boot ends on: the override, else <see cref="DefaultTarget"/>. A popup asked for as the
    /// override is shown where the game shows it (<see cref="StartPopup"/>): over the main menu, or a level's popup
    /// over the current level.
    /// </summary>
    public static string Target(Runtime runtime) => SceneOverride(runtime) switch
    {
        { } scene when LevelPopupScenes.Contains(scene) =>
            runtime.FindObjectOfType<ILevelFlow>()?.CurrLevelIdString is { Length: > 0 } level ? level : DefaultTarget,
        { } scene when !PopupScenes.Contains(scene) => scene,
        _ => DefaultTarget,
    };

    /// <summary>The popup the boot opens over its target, when the override names one; else null.</summary>
    public static string? StartPopup(Runtime runtime) =>
        SceneOverride(runtime) is { } scene && (PopupScenes.Contains(scene) || LevelPopupScenes.Contains(scene)) ? scene : null;

    /// <summary>
    /// Every scene the game opens as a popup, from code or from a menu button, full-screen ones (the store, the
    /// chest screen) included: a popup closes by unloading itself, which leaves nothing to show when it was shown
    /// alone. A content test holds this to every popup that a scene's buttons open or close.
    /// </summary>
    public static readonly IReadOnlySet<string> PopupScenes = new HashSet<string>(StringComparer.Ordinal)
    {
        SceneNames.ExitPopup, SceneNames.MessagePopup, SceneNames.WinScene, SceneNames.Continue, SceneNames.RatingPopup,
        SceneNames.NoConnectionPopup, SceneNames.Settings, SceneNames.LoadingSpinnerScene, SceneNames.NoZRB, SceneNames.ZRBLogin,
        SceneNames.ItemUnlock, SceneNames.DailyLogin, SceneNames.Store, SceneNames.ChestScene, SceneNames.NoAdPopup,
        SceneNames.DebugPopup,
    };

    /// <summary>The popups that only make sense over a level: asked for at launch, they open over the current level.</summary>
    public static readonly IReadOnlySet<string> LevelPopupScenes = new HashSet<string>(StringComparer.Ordinal)
    {
        SceneNames.PausePopup,
    };
}
