using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>Every scene of content/scenes boots and shows with no error: screens as the single scene, popups over the menu.</summary>
public sealed class EverySceneTests
{
    // The boot's own scenes are shown by every other case.
    private static readonly HashSet<string> BootScenes = [SceneNames.PersistentScene, SceneNames.LoadingScreen, SceneNames.Restart];

    public EverySceneTests(ITestOutputHelper output) => TestOutput.Use(output);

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
        using var game = new GameTestHost(startScene: scene);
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
