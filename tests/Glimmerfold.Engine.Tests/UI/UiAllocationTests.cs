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

        ui.Host.Input.MovePointer(new Vector2(300, 1200));
        ui.Host.StepFrames(30);
        Assert.Equal("B1", ui.Events.HoveredObject?.Name); // a button, so hovering and tinting are exercised

        var before = GC.GetAllocatedBytesForCurrentThread();
        ui.Host.StepFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
