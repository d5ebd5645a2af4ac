using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>Every scene of content/scenes boots and shows with no error: screens as the single scene, popups over the menu.</summary>
[Collection("Runtime")]
public sealed class EverySceneTests
{
    private static readonly HashSet<string> Popups =
    [
        SceneNames.ExitPopup, SceneNames.MessagePopup, SceneNames.WinScene, SceneNames.Continue, SceneNames.RatingPopup,
        SceneNames.NoConnectionPopup, SceneNames.Settings, SceneNames.LoadingSpinnerScene,
    ];

    // The boot's own scenes are shown by every other case.
    private static readonly HashSet<string> BootScenes = [SceneNames.PersistentScene, SceneNames.LoadingScreen, SceneNames.Restart];

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameTestHost.ContentRoot, "scenes"), "*.json").Order(StringComparer.Ordinal))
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
        var popup = Popups.Contains(scene);
        using var game = new GameTestHost(startScene: popup ? null : scene);
        game.BootToMenu();
        if (popup)
        {
            game.Scenes.OpenSceneAsync(scene, true);
        }

        Assert.True(game.StepUntilLoaded(scene));
        game.Host.StepSeconds(1f);
        Assert.True(game.IsLoaded(scene));
        Assert.Empty(game.Log.Errors);
    }
}
