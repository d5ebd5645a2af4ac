using System.Numerics;
using Glimmerfold.Engine.Input;

namespace Glimmerfold.Engine.Tests.Hosting;

public sealed class ScriptedPointerTests
{
    [Fact]
    public void A_scripted_drag_over_a_device_that_reports_its_button_up_keeps_the_button_held_until_its_end()
    {
        // A window run: the device is polled first each frame and says the real mouse is up.
        var script = new ScriptedInputSource();
        var input = new InputState { Source = new CompositeInputSource(new ReleasedMouse(), script) };
        script.Drag(new Vector2(100, 100), new Vector2(40, 160), 6);

        var held = new List<bool>();
        for (var frame = 0; frame < 10; frame++)
        {
            input.BeginFrame(1f / 60f);
            held.Add(input.GetMouseButton(0));
        }

        // The press frame, six moves, then the release; after it the device has the button again.
        Assert.Equal([true, true, true, true, true, true, true, false, false, false], held);
        Assert.Equal(new Vector2(40, 160), input.PointerPosition);
    }

    private sealed class ReleasedMouse : IInputSource
    {
        public void Poll(InputState input) => input.SetButton(0, false);
    }
}
