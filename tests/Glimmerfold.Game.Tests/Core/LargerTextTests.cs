using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>The settings' larger text: every themed text a step up the type scale, at once and after a restart.</summary>
public sealed class LargerTextTests
{
    public LargerTextTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Larger_text_raises_every_text_a_step_at_once_keeps_the_safe_margins_and_holds_after_a_restart()
    {
        var data = Path.Combine(Path.GetTempPath(), "glimmerfold-larger-text-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameTestHost(data))
            {
                game.BootToMenu();
                AssertTextsAt(game, SceneNames.MainMenu, steps: 0);
                game.Click("MainMenu:SettingsButton");
                Assert.True(game.StepUntilLoaded(SceneNames.Settings));
                game.Host.StepSeconds(0.5f); // the entrance has played
                Assert.Equal(0, game.Find<Menus.Toggler>(SceneNames.Settings, "Canvas/Panel/LargerTextRow/LargerTextToggle").IsOnAsInt);

                game.Click("Settings:LargerTextToggle");
                game.Host.StepFrames(2);

                // At once: the popup itself and the menu behind it.
                Assert.Equal(1, game.Runtime.Settings.GetInt(SettingKeys.LargerText, 0));
                AssertTextsAt(game, SceneNames.Settings, steps: 1);
                AssertTextsAt(game, SceneNames.MainMenu, steps: 1);
                var label = game.Find<Text>(SceneNames.Settings, "Canvas/Panel/LargerTextRow/Label");
                Assert.Equal(Theme(game).SizeAbove("body", 1), label.GetLayout().FontSize); // it fits at the larger size

                game.PressKey(Key.Escape); // Done stores the settings
                Assert.True(game.StepUntilLoaded(SceneNames.Settings, loaded: false));

                // A popup opened afterwards is made larger from the start.
                game.Scenes.OpenSceneAsync(SceneNames.Store, true);
                Assert.True(game.StepUntilLoaded(SceneNames.Store));
                game.Host.StepFrames(30);
                AssertTextsAt(game, SceneNames.Store, steps: 1);
            }

            using (var again = new GameTestHost(data))
            {
                again.BootToMenu();
                AssertTextsAt(again, SceneNames.MainMenu, steps: 1);
                again.Click("MainMenu:SettingsButton");
                Assert.True(again.StepUntilLoaded(SceneNames.Settings));
                again.Host.StepSeconds(0.5f);
                Assert.Equal(1, again.Find<Menus.Toggler>(SceneNames.Settings, "Canvas/Panel/LargerTextRow/LargerTextToggle").IsOnAsInt);

                // And off again: back to the sizes as authored, with no best fit left behind.
                again.Click("Settings:LargerTextToggle");
                again.Host.StepFrames(2);
                AssertTextsAt(again, SceneNames.MainMenu, steps: 0);
                AssertTextsAt(again, SceneNames.Settings, steps: 0);

                // On once more, and a level's overlay and HUD follow.
                again.Click("Settings:LargerTextToggle");
                again.PressKey(Key.Escape);
                Assert.True(again.StepUntilLoaded(SceneNames.Settings, loaded: false));
                again.Click("MainMenu:PlayButton");
                Assert.True(again.StepUntilLoaded("Level1", limitSeconds: 5f));
                again.Host.StepSeconds(1f);
                AssertTextsAt(again, "Level1", steps: 1);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static UiTheme Theme(GameTestHost game) => game.Runtime.Content.GetTable<UiTheme>(UiTheme.DefaultTable)!;

    /// <summary>
    /// Every themed text the scene shows at its style <paramref name="steps"/> up the type scale, laid out no smaller
    /// than its own style, and every widget, shown or hidden, inside the safe margins.
    /// </summary>
    private static void AssertTextsAt(GameTestHost game, string sceneName, int steps)
    {
        var theme = Theme(game);
        var scene = game.Runtime.Scenes.GetSceneByName(sceneName)!;
        var checkedTexts = 0;
        foreach (var obj in scene.AllObjects())
        {
            // A text outside the type scale would stay as it is.
            Assert.False(obj.GetComponent<Text>() is not null && obj.GetComponent<ThemeStyle>() is not { textStyle.Length: > 0 }, obj.Path + " has no style of the type scale");
            // A hidden object's style is applied when it first wakes, and at the size of that moment.
            if (!obj.ActiveInHierarchy || obj.GetComponent<ThemeStyle>() is not { textStyle.Length: > 0 } style || obj.GetComponent<Text>() is not { } text)
            {
                continue;
            }

            var own = theme.textStyles[style.textStyle].size;
            Assert.True(theme.SizeAbove(style.textStyle, steps) == text.fontSize, $"{obj.Path}: {style.textStyle} at {text.fontSize}, not {theme.SizeAbove(style.textStyle, steps)}");
            Assert.True(text.GetLayout().FontSize >= own, $"{obj.Path}: laid out at {text.GetLayout().FontSize}, below its style's {own}");
            Assert.Equal(steps > 0 && own < text.fontSize, text.bestFit);
            checkedTexts++;
        }

        Assert.True(checkedTexts > 3, sceneName + " has no themed texts to look at");
        var breaches = ScreenLayout.MarginBreaches(scene, ScreenLayout.ThemeMargins(game.Runtime)!, includeHidden: true);
        Assert.True(breaches.Count == 0, string.Join("\n", breaches.Select(b => b.Widget.Path + ": " + b.Problem)));
    }
}
