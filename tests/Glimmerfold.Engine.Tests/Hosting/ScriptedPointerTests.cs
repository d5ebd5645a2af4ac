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

    public static TheoryData<string> Holds => ["pointer", "key"];

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_scripted_press_held_between_events_stays_down_over_a_device_that_reports_it_up_until_it_is_let_go(string what)
    {
        // A bot's finger resting on the avatar between two moves, or a script's key-down before a wait: nothing is
        // queued in the frames between, and the device says the real mouse and keys are up.
        var script = new ScriptedInputSource();
        var input = new InputState { Source = new CompositeInputSource(new ReleasedMouse(), script) };
        var at = new Vector2(100, 100);
        Action<bool> hold = what == "pointer"
            ? down => script.PointerNextFrame(at, down)
            : down => script.KeyNextFrame(Key.Left, down);
        Func<bool> isDown = what == "pointer" ? () => input.GetMouseButton(0) : () => input.GetKey(Key.Left);

        var seen = new List<bool>();
        hold(true);
        for (var frame = 0; frame < 8; frame++)
        {
            if (frame == 5)
            {
                hold(false);
            }

            input.BeginFrame(1f / 60f);
            seen.Add(isDown());
        }

        Assert.Equal([true, true, true, true, true, false, false, false], seen);
    }

    private sealed class ReleasedMouse : IInputSource
    {
        public void Poll(InputState input)
        {
            input.SetButton(0, false);
            input.SetKey(Key.Left, false);
        }
    }
}
