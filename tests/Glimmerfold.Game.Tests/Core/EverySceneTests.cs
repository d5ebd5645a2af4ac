using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Menus;
using Glimmerfold.Game.Tests.Program;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>
/// Every scene of content/scenes boots and shows with no error: screens as the single scene, popups over the menu;
/// and so does every sample scene, with the samples loaded beside the game's.
/// </summary>
public sealed class EverySceneTests
{
    // The boot's own scenes are shown by every other case.
    private static readonly HashSet<string> BootScenes = [SceneNames.PersistentScene, SceneNames.LoadingScreen, SceneNames.Restart];

    public EverySceneTests(ITestOutputHelper output) => TestOutput.Use(output);

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        var files = Directory.EnumerateFiles(Path.Combine(GameTestHost.ContentRoot, "scenes"), "*.json")
            .Concat(Directory.EnumerateFiles(Path.Combine(RepoPaths.Samples, "scenes"), "*.json"));
        foreach (var file in files.Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!BootScenes.Contains(name))
            {
                data.Add(name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_loads_and_shows_without_errors(string scene)
    {
        // A developer's scene opens only with the developer setting on; without it, see DebugToolTests.
        Action<Runtime>? developer = DeveloperSetting.Gates(scene) ? static r => r.Services.Set(new DeveloperMode()) : null;
        using var game = new GameTestHost(startScene: scene, samples: RepoPaths.IsSample(scene), configure: developer);
        game.BootToMenu();

        Assert.True(game.StepUntilLoaded(scene));
        if (GameBoot.PopupScenes.Contains(scene))
        {
            Assert.True(game.IsLoaded(SceneNames.MainMenu)); // a popup is shown over the menu
        }
        else if (GameBoot.LevelPopupScenes.Contains(scene))
        {
            Assert.True(game.IsLoaded("Level1")); // a level's popup over the current level
        }

        game.Host.StepSeconds(1f);
        Assert.True(game.IsLoaded(scene));
        Assert.Empty(game.Log.Errors);

        // Whatever this scene's buttons open as a popup, or a popup close they bind to this very scene, marks a
        // popup: asked for at the start it must open over the main menu, or its close would find nothing under it.
        foreach (var (method, arg) in BoundSceneCalls(game, scene))
        {
            if (method == nameof(ButtonFunc.OpenPopup) || (method == nameof(ButtonFunc.CloseScene) && arg == scene))
            {
                Assert.True(GameBoot.PopupScenes.Contains(arg), $"{scene} treats {arg} as a popup ({method}), but a start on it would show it alone");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_store_asked_for_at_the_start_opens_over_the_main_menu_and_its_close_leaves_the_menu(bool escape)
    {
        using var game = new GameTestHost(startScene: SceneNames.Store);
        game.BootToMenu();
        Assert.True(game.StepUntilLoaded(SceneNames.Store));
        game.Host.StepFrames(2);
        Assert.True(game.IsLoaded(SceneNames.MainMenu));

        if (escape)
        {
            game.PressKey(Engine.Input.Key.Escape);
        }
        else
        {
            game.Click("Store:Canvas/CloseButton");
        }

        Assert.True(game.StepUntilLoaded(SceneNames.Store, loaded: false));
        Assert.Equal([SceneNames.MainMenu], game.Runtime.Scenes.LoadedScenes.Select(s => s.Name).Where(n => n != SceneNames.PersistentScene));
        Assert.Equal([SceneNames.MainMenu], game.Scenes.ActiveScenes);
        Assert.Equal(SceneNames.MainMenu, game.Scenes.CurrScene);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>The ButtonFunc calls bound to the buttons of a loaded scene, with the scene name each passes.</summary>
    private static IEnumerable<(string Method, string Arg)> BoundSceneCalls(GameTestHost game, string scene)
    {
        var loaded = game.Runtime.Scenes.GetSceneByName(scene)!;
        foreach (var button in loaded.RootObjects.SelectMany(o => o.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true)))
        {
            foreach (var action in button.onClick.Actions)
            {
                if (action.Receiver is ButtonFunc && action.Method is { } method && action.Constant is string arg)
                {
                    yield return (method.Name, arg);
                }
            }
        }
    }
}
