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

    [Fact]
    public void What_a_script_holds_over_a_window_device_stays_held_between_its_lines_and_the_device_has_it_back_after()
    {
        // A script's lines land one frame each (pointer-down, pointer-move, key-down...) with idle frames between;
        // the window's device reports its own released mouse and keys in every one of those frames first.
        var script = new ScriptedInputSource();
        var input = new InputState { Source = new CompositeInputSource(new RestingDevice(), script) };
        var frames = new List<(bool Button, Vector2 Pointer, bool Left)>();
        var leftPresses = 0;
        void Step(int count)
        {
            for (var i = 0; i < count; i++)
            {
                input.BeginFrame(1f / 60f);
                frames.Add((input.GetMouseButton(0), input.PointerPosition, input.GetKey(Key.Left)));
                leftPresses += input.GetKeyDown(Key.Left) ? 1 : 0;
            }
        }

        script.PointerNextFrame(new Vector2(500, 300), down: true);
        Step(5);
        script.PointerNextFrame(new Vector2(100, 300));
        Step(5);
        script.PointerButtonNextFrame(false);
        script.KeyNextFrame(Key.Left, true);
        Step(5);
        script.KeyNextFrame(Key.Left, false);
        Step(3);

        Assert.All(frames[..5], f => Assert.Equal((true, new Vector2(500, 300), false), f));
        Assert.All(frames[5..10], f => Assert.Equal((true, new Vector2(100, 300), false), f));

        // Let go where it was; from the next frame the device's own pointer is back, while the key stays held.
        Assert.Equal((false, new Vector2(100, 300), true), frames[10]);
        Assert.All(frames[11..15], f => Assert.Equal((false, RestingDevice.MousePosition, true), f));
        Assert.All(frames[15..], f => Assert.Equal((false, RestingDevice.MousePosition, false), f));
        Assert.Equal(1, leftPresses);
    }

    private sealed class ReleasedMouse : IInputSource
    {
        public void Poll(InputState input)
        {
            input.SetButton(0, false);
            input.SetKey(Key.Left, false);
        }
    }

    // A window's device with nobody at it: the mouse resting in a corner, its button and every key up.
    private sealed class RestingDevice : IInputSource
    {
        public static readonly Vector2 MousePosition = new(7, 9);

        public void Poll(InputState input)
        {
            input.SetPointer(MousePosition);
            input.SetButton(0, false);
            input.SetKey(Key.Left, false);
        }
    }
}
