using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>
/// Every scene of content/scenes boots and shows with no error: screens as the single scene, popups over the menu;
/// and so does every sample scene, with the samples loaded beside the game's.
/// </summary>
[Collection("Runtime")]
public sealed class EverySceneTests
{
    // The boot's own scenes are shown by every other case.
    private static readonly HashSet<string> BootScenes = [SceneNames.PersistentScene, SceneNames.LoadingScreen, SceneNames.Restart];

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
        using var game = new GameTestHost(startScene: scene, samples: RepoPaths.IsSample(scene));
        game.BootToMenu();

        Assert.True(game.StepUntilLoaded(scene));
        if (GameBoot.PopupScenes.Contains(scene))
        {
            Assert.True(game.IsLoaded(SceneNames.MainMenu)); // a popup is shown over the menu
        }

        game.Host.StepSeconds(1f);
        Assert.True(game.IsLoaded(scene));
        Assert.Empty(game.Log.Errors);
    }
}
