/*
 * Drives the menu scenes of a booted game with simulated keys, pad buttons and a pointer, and
 * follows the keyboard focus by the object path of the focused button. Each test builds its own
 * GameTestHost, boots to the menu and reads the Focus of that runtime's UiEventSystem. The two
 * keyboard tests first collect the walk with TabRound, which leaves the focus on the path that
 * came up twice, so the checks after it start from there.
 */
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>The screens worked from the keyboard: Tab walks the buttons in reading order, Enter presses.</summary>
public sealed class KeyboardFocusTests
{
    private readonly ITestOutputHelper output;

    public KeyboardFocusTests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    [Fact]
    public void Tab_walks_the_main_menu_in_reading_order_round_and_back_and_enter_on_play_opens_the_level()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var focus = UiEventSystem.For(game.Runtime).Focus;
        var order = TabRound(game, focus);
        output.WriteLine(string.Join(", ", order));

        // The top row (the store, left) before the middle (Play) before the bottom row (settings, left to right).
        Assert.Equal("Canvas/StoreButton", order[0]);
        // IndexOf gives -1 for a path the walk did not meet, so this also proves that Play was
        // reached, and the two comparisons below fail for a missing button too.
        Assert.True(order.IndexOf("Canvas/PlayButton") > 0);
        Assert.True(order.IndexOf("Canvas/ButtonRow/SettingsButton") > order.IndexOf("Canvas/PlayButton"));
        Assert.True(order.IndexOf("Canvas/ButtonRow/ExitButton") > order.IndexOf("Canvas/ButtonRow/SettingsButton"));

        // Shift+Tab from the first wraps to the last; Right steps on again.
        Assert.Equal("Canvas/StoreButton", focus.Focused!.GameObject.Path);
        // Shift has to be down while Tab is pressed, and is let go again, with a frame to take it
        // in, before Right is tried.
        game.Host.Input.HoldKey(Key.LeftShift, true);
        game.PressKey(Key.Tab);
        game.Host.Input.HoldKey(Key.LeftShift, false);
        game.Host.StepFrames(1);
        Assert.Equal(order[^1], focus.Focused!.GameObject.Path);
        game.PressKey(Key.Right);
        Assert.Equal(order[0], focus.Focused!.GameObject.Path);

        // The loop has no limit of its own. It ends because the walk above has shown that Tab
        // comes to Play.
        while (focus.Focused!.GameObject.Path != "Canvas/PlayButton")
        {
            game.PressKey(Key.Tab);
        }

        game.PressKey(Key.Enter);
        Assert.True(game.StepUntilLoaded("Level1"));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_popup_over_the_menu_keeps_the_focus_to_itself_and_a_pointer_press_drops_it()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var focus = UiEventSystem.For(game.Runtime).Focus;
        game.Click("MainMenu:SettingsButton");
        Assert.True(game.StepUntilLoaded("Settings"));
        game.Host.StepSeconds(1f);

        var order = TabRound(game, focus);
        output.WriteLine(string.Join(", ", order));
        Assert.NotEmpty(order);
        Assert.All(order, path => Assert.DoesNotContain("PlayButton", path, StringComparison.Ordinal));
        Assert.Equal("Settings", focus.Focused!.GameObject.Scene.Name);

        // The focus is checked while the pointer is still down, so it is the press that drops it
        // and not the release.
        game.Host.Input.PointerDown(new System.Numerics.Vector2(10f, 10f));
        game.Host.StepFrames(2);
        Assert.Null(focus.Focused);
        game.Host.Input.PointerUp();
        game.Host.StepFrames(2);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void On_a_gamepad_the_d_pad_takes_and_moves_the_focus_south_presses_and_east_goes_back()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var focus = UiEventSystem.For(game.Runtime).Focus;

        game.PressKey(Key.PadEast);
        Assert.True(game.StepUntilLoaded("ExitPopup"));
        game.PressKey(Key.PadEast);
        Assert.True(game.StepUntilLoaded("ExitPopup", loaded: false));

        // With nothing focused, the first d-pad press places the focus on the store button, the
        // same one Tab starts with.
        game.PressKey(Key.PadDown);
        Assert.Equal("Canvas/StoreButton", focus.Focused!.GameObject.Path);
        game.PressKey(Key.PadUp);
        game.PressKey(Key.PadRight);
        Assert.Equal("Canvas/StoreButton", focus.Focused!.GameObject.Path);
        while (focus.Focused!.GameObject.Path != "Canvas/PlayButton")
        {
            game.PressKey(Key.PadDown);
        }

        game.PressKey(Key.PadSouth);
        Assert.True(game.StepUntilLoaded("Level1"));
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>Tabs until the focus comes round to where it began: the paths of every button on the way.</summary>
    private static List<string> TabRound(GameTestHost game, UiKeyboardFocus focus)
    {
        var order = new List<string>();
        // The cap keeps a focus that never repeats from looping for ever. With buttons A, B and C
        // the fourth Tab meets A again: the list is A, B, C and the focus stays on A. With no
        // focus at all, "(none)" is added once and ends the loop the second time.
        for (var i = 0; i < 40; i++)
        {
            game.PressKey(Key.Tab);
            var name = focus.Focused?.GameObject.Path ?? "(none)";
            if (order.Contains(name))
            {
                break;
            }

            order.Add(name);
        }

        return order;
    }
}
