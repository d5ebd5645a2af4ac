using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Levels;

/// <summary>The start overlay every level opens on: its number, its name and one line of what to do.</summary>
public sealed class StartOverlayTests
{
    private const string HintPath = "LevelCanvas/Instructions/Panel/Hint";

    /// <summary>The caption's size: a hint may shrink this far to fit, and no further.</summary>
    private const float SmallestHintSize = 38f;

    public StartOverlayTests(ITestOutputHelper output) => TestOutput.Use(output);

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= 21; level++)
        {
            data.Add(level);
        }

        return data;
    }

    /// <summary>
    /// The hint wraps inside a box between the level's name and "Tap to start": one that does not fit runs up over
    /// the name, as the sorting levels' once did. It must fit, as authored and with larger text, at a size still
    /// readable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_hint_fits_its_box_as_authored_and_with_larger_text(int level)
    {
        var scene = "Level" + level;
        using var game = new GameTestHost(startScene: scene);
        game.BootToMenu();
        Assert.True(game.StepUntilLoaded(scene, limitSeconds: 5f));
        var hint = game.Find<Text>(scene, HintPath);
        Assert.True(hint.GameObject.ActiveInHierarchy, scene + " shows no hint");

        foreach (var steps in new[] { 0, 1 })
        {
            ThemeTextSize.For(game.Runtime).Set(steps);
            var layout = hint.GetLayout();
            Assert.True(
                layout.Height <= hint.RectTransform.Size.Y,
                $"{scene} at {steps} step(s) up: \"{hint.text}\" takes {layout.Lines.Count} lines, {layout.Height} of {hint.RectTransform.Size.Y}");
            Assert.True(layout.FontSize >= SmallestHintSize, $"{scene} at {steps} step(s) up: \"{hint.text}\" shrinks to {layout.FontSize}");
        }

        Assert.Empty(game.Log.Errors);
    }
}
