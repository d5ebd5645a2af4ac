/*
 * Checks which widget a pointer event reaches, what happens to it there, and how visible and
 * tinted the widgets are drawn. A test builds canvases and widgets through UiFixture, sends input
 * by Click or by queuing pointer moves and stepping frames, and reads the result from a list of
 * clicks that the buttons append their names to. Where drawing matters, UpdateLayout is called
 * first and the draw list is read afterwards. Rects are given as x, y, width and height in the
 * same coordinates as the pointer, for the fixture's 1080 by 1920 screen.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

public class UiEventSystemTests
{
    [Fact]
    public void The_topmost_widget_wins_by_canvas_sort_order_then_hierarchy_order()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();

        // Created first but sorted above: the higher sort order wins over hierarchy order.
        var top = ui.AddCanvas("Top", sortOrder: 5);
        var bottom = ui.AddCanvas("Bottom", sortOrder: 0);
        ui.AddButton("Under", bottom.Transform, 0, 0, 500, 500, clicks);
        ui.AddButton("Over", top.Transform, 100, 100, 100, 100, clicks);

        // Within one canvas the later sibling draws on top, and so does a child over its parent.
        var first = ui.AddButton("First", bottom.Transform, 600, 0, 200, 200, clicks);
        ui.AddButton("Second", bottom.Transform, 650, 50, 200, 200, clicks);
        ui.AddButton("Child", first.Transform, 10, 10, 20, 20, clicks);

        // The points are picked by overlap. (300, 300) is outside Over, (700, 100) is in both
        // First and Second, (615, 15) is in Child, and (610, 190) is left of Second's edge at 650,
        // so First alone is there.
        ui.Click(new Vector2(150, 150));
        ui.Click(new Vector2(300, 300));
        ui.Click(new Vector2(700, 100));
        ui.Click(new Vector2(615, 15));
        ui.Click(new Vector2(610, 190));
        Assert.Equal(["Over", "Under", "Second", "Child", "First"], clicks);

        // Raising the bottom canvas flips the first case.
        bottom.sortOrder = 10;
        ui.Click(new Vector2(150, 150));
        Assert.Equal("Under", clicks[^1]);

        // A sibling moved to the front takes the overlap.
        first.Transform.SetAsLastSibling();
        ui.Click(new Vector2(700, 100));
        Assert.Equal("First", clicks[^1]);
    }

    [Fact]
    public void A_scene_asked_to_unload_takes_no_tap_even_before_its_objects_are_gone()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var rt = ui.Runtime;
        // New objects go into the active scene, so the active scene is switched before each canvas
        // is made. That puts Play in Menu and Dim in Spinner, and unloading Spinner takes just Dim
        // with it.
        rt.Scenes.ActiveScene = rt.Scenes.CreateScene("Menu");
        ui.AddButton("Play", ui.AddCanvas("MenuCanvas").Transform, 0, 0, 300, 300, clicks);
        var overlay = rt.Scenes.CreateScene("Spinner");
        rt.Scenes.ActiveScene = overlay;
        ui.AddButton("Dim", ui.AddCanvas("SpinnerCanvas", sortOrder: 10).Transform, 0, 0, 1080, 1920, clicks);
        ui.Click(new Vector2(50, 50));
        Assert.Equal(["Dim"], clicks);

        // The tap lands in the very frame after the close, before the scene pass tears the overlay down.
        Assert.NotNull(rt.Scenes.UnloadSceneAsync(overlay));
        ui.Click(new Vector2(50, 50));
        Assert.Equal(["Dim", "Play"], clicks);
    }

    [Fact]
    public void Canvases_of_equal_sort_order_stack_in_hierarchy_order()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var a = ui.AddCanvas("A");
        var b = ui.AddCanvas("B");
        // The button in B is made before the one in A, so creation order cannot be what puts InB
        // on top. B wins as the later canvas in the hierarchy, and the list of canvases runs from
        // back to front.
        ui.AddButton("InB", b.Transform, 0, 0, 300, 300, clicks);
        ui.AddButton("InA", a.Transform, 0, 0, 300, 300, clicks);

        ui.Click(new Vector2(50, 50));
        Assert.Equal(["InB"], clicks);
        Assert.Equal(new[] { a, b }, ui.Events.Canvases);
    }

    [Fact]
    public void A_nested_canvas_with_its_own_sort_order_rises_above_other_canvases_but_keeps_its_place()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var low = ui.AddCanvas("Low", sortOrder: 0);
        var mid = ui.AddCanvas("Mid", sortOrder: 5);
        ui.AddButton("MidCover", mid.Transform, 0, 0, 1080, 1920, clicks);
        var holder = ui.AddRect("Holder", low.Transform, 100, 100, 400, 400);
        holder.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var popup = ui.Runtime.CreateObject("Popup", holder.Transform);
        popup.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 400);
        var popupCanvas = popup.AddComponent<Canvas>();
        popupCanvas.overrideSorting = true;
        popupCanvas.sortOrder = 10;
        var inPopup = ui.AddButton("InPopup", popup.Transform, 0, 0, 50, 50, clicks);

        // Placed by its parents (scaled 2x from the holder's corner), drawn above the middle canvas.
        Assert.Equal(new Vector2(150, 150), UiEventSystem.FindScreenPosition(inPopup.GameObject));
        ui.Click(new Vector2(150, 150));
        // The scaled popup reaches from 100 to 900, so this point is inside its rect, but the
        // popup has no graphic there and the click goes on to the canvas below.
        ui.Click(new Vector2(700, 700));
        Assert.Equal(["InPopup", "MidCover"], clicks);

        // Without its own sort order it draws with its parent canvas, under the middle one.
        popupCanvas.overrideSorting = false;
        ui.Click(new Vector2(150, 150));
        Assert.Equal("MidCover", clicks[^1]);
    }

    [Fact]
    public void Canvas_groups_multiply_their_alpha_unless_one_ignores_its_parents()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var outer = ui.AddImage("Outer", canvas.Transform, 0, 0, 500, 500);
        outer.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = ui.AddImage("Inner", outer.Transform, 0, 0, 100, 100);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        var leaf = ui.AddImage("Leaf", inner.Transform, 0, 0, 10, 10);
        // The draw list holds the alphas of the last layout pass, so a changed group shows up
        // after another UpdateLayout.
        ui.Events.UpdateLayout();
        // Both groups count for the leaf: 0.5 x 0.5 = 0.25. A group also applies to the graphic on
        // its own object, so Outer is at 0.5 and not at 1.
        Assert.Equal(0.25f, AlphaOf(ui, leaf), 4);
        Assert.Equal(0.5f, AlphaOf(ui, outer), 4);

        innerGroup.ignoreParentGroups = true;
        innerGroup.alpha = float.NaN; // bad data reads as fully transparent, not as NaN colours
        ui.Events.UpdateLayout();
        Assert.Equal(0f, AlphaOf(ui, leaf), 4);
    }

    [Fact]
    public void A_press_on_a_widget_is_hidden_from_the_play_field_for_the_whole_press()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        ui.AddButton("Button", canvas.Transform, 0, 0, 200, 200);
        var input = ui.Runtime.Input;

        // The play field reads the flag in its update hooks, which run after the event pass.
        var seen = new List<(bool Down, bool Held, bool Up, bool OverUi)>();
        ui.Runtime.CreateObject("PlayField").AddComponent<Probe>().OnUpdate = () =>
            seen.Add((input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0), input.PointerOverUi));

        // The drag begins on the button, which ends at 200, and is released at (900, 900) over
        // nothing. The flag must hold through the release, or the play field would see the end of
        // a press that it never saw begin.
        ui.Host.Input.Drag(new Vector2(100, 100), new Vector2(900, 900), 3);
        ui.Host.StepFrames(6);
        // The check over the filtered frames would also pass if there were none, so the two lines
        // after it require a frame with the press and one with the release.
        Assert.All(seen.Where(s => s.Down || s.Held || s.Up), s => Assert.True(s.OverUi));
        Assert.Contains(seen, s => s.Down);
        Assert.Contains(seen, s => s.Up);
        // The flag has to drop once the press is over, or the play field would stay deaf.
        Assert.False(seen[^1].OverUi);

        // A press on empty space is the play field's.
        seen.Clear();
        ui.Click(new Vector2(800, 800));
        Assert.Contains(seen, s => s.Down);
        Assert.All(seen, s => Assert.False(s.OverUi));
        Assert.False(ui.Events.IsPointerOverUi);

        ui.Host.Input.PointerDown(new Vector2(50, 50));
        ui.Host.StepFrames(1);
        Assert.True(ui.Events.IsPointerOverUi);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_widget()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = ui.AddCanvas();
        ui.AddButton("A", canvas.Transform, 0, 0, 100, 100, clicks);
        ui.AddButton("B", canvas.Transform, 200, 0, 100, 100, clicks);

        // Pressed on A and released on B, which must count as a click for neither.
        ui.Host.Input.PointerDown(new Vector2(50, 50));
        ui.Host.Input.MovePointer(new Vector2(250, 50));
        ui.Host.Input.PointerUp();
        ui.Host.StepFrames(3);
        Assert.Empty(clicks);

        // Sliding off and back on before releasing is still a click (no drag handler takes the press).
        ui.Host.Input.PointerDown(new Vector2(50, 50));
        ui.Host.Input.MovePointer(new Vector2(500, 500));
        ui.Host.Input.MovePointer(new Vector2(60, 60));
        ui.Host.Input.PointerUp();
        ui.Host.StepFrames(4);
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void A_non_raycast_target_or_a_non_blocking_group_lets_the_click_through()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = ui.AddCanvas();
        ui.AddButton("Beneath", canvas.Transform, 0, 0, 400, 400, clicks);
        var label = ui.AddRect("Label", canvas.Transform, 0, 0, 400, 400).GameObject.AddComponent<Text>();
        label.text = "decor";

        // The text has no click handler, yet as a raycast target it still stops the click from
        // reaching the button behind it.
        ui.Click(new Vector2(200, 200));
        Assert.Empty(clicks); // the label covers the button

        label.raycastTarget = false;
        ui.Click(new Vector2(200, 200));
        Assert.Equal(["Beneath"], clicks);

        var overlay = ui.AddButton("Overlay", canvas.Transform, 0, 0, 400, 400, clicks);
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        // The group sits on the button's own object, so blocking rays applies to the object that
        // carries the group and not just to its children.
        group.blocksRaycasts = false;
        ui.Click(new Vector2(200, 200));
        Assert.Equal(["Beneath", "Beneath"], clicks);

        group.blocksRaycasts = true;
        ui.Click(new Vector2(200, 200));
        Assert.Equal("Overlay", clicks[^1]);
    }

    [Fact]
    public void Disabled_buttons_swallow_the_click_and_show_the_disabled_tint()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = ui.AddCanvas();
        ui.AddButton("Beneath", canvas.Transform, 0, 0, 400, 400, clicks);
        var button = ui.AddButton("Off", canvas.Transform, 0, 0, 200, 200, clicks);
        button.interactable = false;

        // The point is inside both buttons. The disabled one is on top and still takes the hit, so
        // Beneath must stay silent too.
        ui.Click(new Vector2(100, 100));
        Assert.Empty(clicks);
        Assert.Equal(button.disabledColor, button.TargetGraphic!.StateTint);

        // A non-interactable group disables every button below it.
        button.interactable = true;
        // The group is on the canvas object and so is above both buttons. Off has its own
        // interactable flag back on here, which shows that the group alone is enough to disable
        // it.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        ui.Click(new Vector2(100, 100));
        Assert.Empty(clicks);

        group.interactable = true;
        ui.Click(new Vector2(100, 100));
        Assert.Equal(["Off"], clicks);
    }

    [Fact]
    public void Hover_and_press_tint_the_buttons_graphic()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var button = ui.AddButton("B", canvas.Transform, 0, 0, 200, 200);
        var graphic = button.TargetGraphic!;

        // The tint is derived from the pointer's state: over the button, then pressed on it, then
        // released and moved away. Frames are stepped before each check because the event pass is
        // what updates it.
        ui.Host.Input.MovePointer(new Vector2(100, 100));
        ui.Host.StepFrames(1);
        Assert.Equal(button.highlightedColor, graphic.StateTint);

        ui.Host.Input.PointerDown(new Vector2(100, 100));
        ui.Host.StepFrames(1);
        Assert.Equal(button.pressedColor, graphic.StateTint);

        ui.Host.Input.PointerUp();
        ui.Host.Input.MovePointer(new Vector2(700, 700));
        ui.Host.StepFrames(2);
        Assert.Equal(button.normalColor, graphic.StateTint);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_frame_goes_on()
    {
        using var ui = new UiFixture();
        ui.Host.Log.Expect("boom");
        var canvas = ui.AddCanvas();
        var clicks = new List<string>();
        var button = ui.AddButton("B", canvas.Transform, 0, 0, 200, 200);
        // The failing listener is added first, so "after" is heard only if the remaining listeners
        // still run once one has thrown.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => clicks.Add("after"));

        ui.Click(new Vector2(100, 100));
        Assert.Equal(["after"], clicks);
        Assert.Contains(ui.Host.Log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Find_screen_position_gives_the_centre_of_a_visible_widget_only()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var button = ui.AddButton("B", canvas.Transform, 100, 200, 300, 100);
        // The centre is 100 + 300 / 2 = 250 across and 200 + 100 / 2 = 250 up.
        Assert.Equal(new Vector2(250, 250), UiEventSystem.FindScreenPosition(button.GameObject));

        // Half the screen size in both directions halves the position: the result is in screen
        // pixels, not in canvas units.
        ui.Runtime.Input.ScreenWidth = 540;
        ui.Runtime.Input.ScreenHeight = 960;
        Assert.Equal(new Vector2(125, 125), UiEventSystem.FindScreenPosition(button.GameObject));

        // An object that is switched off, one that is no widget and null all give null, so a
        // caller has to check before using the point.
        button.GameObject.SetActive(false);
        Assert.Null(UiEventSystem.FindScreenPosition(button.GameObject));
        Assert.Null(UiEventSystem.FindScreenPosition(ui.Runtime.CreateObject("NotUi")));
        Assert.Null(UiEventSystem.FindScreenPosition(null));
    }

    /// <summary>
    /// Needs a fresh UpdateLayout. Single throws when the graphic is missing from the draw list or
    /// is in it twice, so a wrong list fails the test instead of giving some alpha.
    /// </summary>
    private static float AlphaOf(UiFixture ui, Graphic g) => ui.Events.DrawList.Single(i => ReferenceEquals(i.Graphic, g)).Alpha;

    /// <summary>
    /// Lets a test run code inside a component's Update, where game code reads input. Without a
    /// callback it does nothing.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? OnUpdate;

        protected override void Update() => OnUpdate?.Invoke();
    }
}
