/*
 * Measures the bytes allocated on the test's own thread while the UI runs, and expects none. One
 * test warms up a busy canvas and then counts over whole frames; the other counts only text
 * changes and layout passes after a hidden panel is switched on. Both read the thread's counter
 * before and after, so anything the test itself allocates in between would be charged too. Each
 * also checks that the intended work took place, since an idle UI would pass for nothing.
 */
using System.Numerics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

[Collection(AllocationCollection.Name)]
public class UiAllocationTests
{
    [Fact]
    public void Steady_ui_frames_allocate_nothing()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var panel = ui.AddImage("Panel", canvas.Transform, 0, 0, 1080, 1920);
        panel.GameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        var list = ui.AddRect("List", panel.Transform, 100, 100, 600, 1200);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 8;
        group.childControlWidth = true;
        group.childForceExpandWidth = true;
        for (var i = 0; i < 20; i++)
        {
            var button = ui.AddButton("B" + i, list.Transform, 0, 0, 100, 50);
            var label = ui.AddRect("L", button.Transform, 0, 0, 100, 50).GameObject.AddComponent<Text>();
            label.text = "Level " + i;
        }

        var fill = ui.AddImage("Fill", panel.Transform, 800, 100, 200, 200);
        fill.type = ImageType.Filled;
        fill.fillAmount = 0.5f;

        // The list's top edge is at y 1300. B0 takes 1250 to 1300, then comes a gap of 8, so B1
        // spans 1192 to 1242 and holds y 1200.
        ui.Host.Input.MovePointer(new Vector2(300, 1200));
        // Warm-up: buffers and caches that are filled on first use must be in place before
        // counting starts.
        ui.Host.StepFrames(30);
        Assert.Equal("B1", ui.Events.HoveredObject?.Name); // a button, so hovering and tinting are exercised

        var before = GC.GetAllocatedBytesForCurrentThread();
        ui.Host.StepFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Switching_on_a_panel_hidden_since_it_was_made_and_changing_many_texts_costs_the_ui_pass_nothing()
    {
        // Built apart and then put on the canvas, as a loaded scene's objects are: nothing is reported while building.
        using var ui = new UiFixture();
        // The screen has no canvas above it yet; SetParent below attaches the finished tree in one
        // go.
        var screen = ui.Runtime.CreateObject("Screen");
        var hud = ui.AddRect("Hud", screen.Transform, 0, 0, 1080, 1920);
        var texts = new List<Text>();
        for (var i = 0; i < 200; i++)
        {
            var text = ui.AddRect("T" + i, hud.Transform, 10, 10 + (i * 9), 300, 8).GameObject.AddComponent<Text>();
            text.text = "0";
            texts.Add(text);
        }

        // A panel the player has not seen yet: a column of rows, off from the start.
        var panel = ui.AddRect("Panel", screen.Transform, 300, 300, 480, 1200);
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.childControlWidth = true;
        for (var i = 0; i < 12; i++)
        {
            var row = ui.AddImage("Row" + i, panel.Transform, 0, 0, 100, 80);
            ui.AddRect("Label", row.Transform, 0, 0, 100, 80).GameObject.AddComponent<Text>().text = "Row " + i;
        }

        panel.GameObject.SetActive(false);
        screen.Transform.SetParent(ui.AddCanvas().Transform, worldPositionStays: false);
        ui.Host.StepFrames(30);
        // The strings are made ahead of the count, because a ToString inside the measured loops
        // would allocate.
        var numbers = Enumerable.Range(1, 3).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        // Switching it on is the core's business; the texts reporting their changes and the passes that compare,
        // lay out and draw are measured.
        panel.GameObject.SetActive(true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Two rounds with different strings make the texts really change each time. The last
        // UpdateLayout then runs with nothing changed, so the comparing pass is measured on its
        // own as well.
        foreach (var text in texts)
        {
            text.text = numbers[0];
        }

        ui.Events.UpdateLayout();
        foreach (var text in texts)
        {
            text.text = numbers[1];
        }

        ui.Events.UpdateLayout();
        ui.Events.UpdateLayout();
        // The difference is taken before the asserts, which may allocate.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The panel's last row is in the draw list, so the zero was not reached by leaving the
        // panel out.
        Assert.Contains(ui.Events.DrawList, item => item.Graphic.GameObject.Name == "Row11");
    }
}
