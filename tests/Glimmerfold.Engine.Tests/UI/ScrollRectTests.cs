using System.Numerics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

public class ScrollRectTests
{
    [Fact]
    public void Dragging_scrolls_within_the_contents_edges_and_does_not_click_the_item_under_the_press()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (scroll, content) = MakeList(ui, clicks);
        scroll.inertia = false;

        // Drag up by 300 pixels: the content follows.
        ui.Host.Input.Drag(new Vector2(200, 300), new Vector2(200, 600), 6);
        ui.Host.StepFrames(9);
        Assert.Empty(clicks);
        Assert.Equal(300f, content.anchoredPosition.Y, 2);

        // Far past the end: clamped so the last item's bottom meets the viewport's bottom (10 x 100 in a 500 view).
        ui.Host.Input.Drag(new Vector2(200, 100), new Vector2(200, 1500), 6);
        ui.Host.StepFrames(9);
        Assert.Equal(500f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // The wheel scrolls back towards the top, and not past it.
        ui.Host.Input.MovePointer(new Vector2(200, 300));
        ui.Host.StepFrames(1);
        ui.Runtime.Input.Source = new WheelOnce(ui.Runtime.Input.Source!, 3f);
        ui.Host.StepFrames(1);
        Assert.Equal(500f - (3 * scroll.scrollSensitivity), content.anchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_cannot_be_clicked_or_found()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (_, content) = MakeList(ui, clicks);

        // The viewport spans y 100..600; item 7 sits at y -200..-100, hidden below it.
        var item7 = content.Transform.GetChild(7).GameObject;
        Assert.Null(UiEventSystem.FindScreenPosition(item7));
        ui.Click(new Vector2(200, 550));
        Assert.Equal(["Item0"], clicks);

        // Something under the list, outside the viewport, gets clicks there even where hidden items would be.
        ui.Click(new Vector2(200, 50));
        Assert.Equal(["Item0", "Below"], clicks);
    }

    private static (ScrollRect Scroll, RectTransform Content) MakeList(UiFixture ui, List<string> clicks)
    {
        var canvas = ui.AddCanvas();
        ui.AddButton("Below", canvas.Transform, 0, 0, 400, 100, clicks);
        var view = ui.AddImage("View", canvas.Transform, 0, 100, 400, 500);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = ui.Runtime.CreateObject("Content", view.Transform).AddComponent<RectTransform>();
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 0);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.childControlWidth = true;
        group.childForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 10; i++)
        {
            ui.AddButton("Item" + i, content.Transform, 0, 0, 100, 100, clicks);
        }

        scroll.content = content;
        ui.Events.UpdateLayout();
        return (scroll, content);
    }

    /// <summary>Adds one wheel step on top of the scripted input, then gets out of the way.</summary>
    private sealed class WheelOnce(Glimmerfold.Engine.Input.IInputSource inner, float steps) : Glimmerfold.Engine.Input.IInputSource
    {
        private bool done;

        public void Poll(Glimmerfold.Engine.Input.InputState input)
        {
            inner.Poll(input);
            if (!done)
            {
                input.AddScroll(steps);
                done = true;
            }
        }
    }
}
