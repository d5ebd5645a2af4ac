/*
 * Drives InputState from PadSource, a scripted device whose held keys and stick position a test
 * sets directly. Changes to the source are seen only when BeginFrame polls it, so each test alters
 * the source, begins a frame and then reads keys or axes. Down and up are differences between two
 * such frames, which is why the tests step frame by frame.
 */
using System.Numerics;
using Glimmerfold.Engine.Input;

namespace Glimmerfold.Engine.Tests.Input;

/// <summary>A gamepad read through the input model: its buttons stand in for the keys of the same job, its stick steers.</summary>
public sealed class GamepadInputTests
{
    /// <summary>
    /// PadSouth has two rows because one button answers for both Space and Enter.
    /// </summary>
    public static TheoryData<Key, Key> StandIns => new()
    {
        { Key.PadSouth, Key.Space },
        { Key.PadSouth, Key.Enter },
        { Key.PadEast, Key.Escape },
        { Key.PadUp, Key.Up },
        { Key.PadDown, Key.Down },
        { Key.PadLeft, Key.Left },
        { Key.PadRight, Key.Right },
    };

    [Theory]
    [MemberData(nameof(StandIns))]
    public void A_gamepad_button_reads_as_the_key_it_stands_in_for_down_held_and_up_but_not_raw(Key pad, Key key)
    {
        var source = new PadSource();
        var input = new InputState { Source = source };

        source.Keys.Add(pad);
        input.BeginFrame(1f / 60f);
        Assert.True(input.GetKeyDown(key));
        Assert.True(input.GetKey(key));
        Assert.False(input.GetKeyRaw(key));
        Assert.True(input.GetKeyRaw(pad));

        // The source still holds the button, so this poll brings no change: the key stays held,
        // but its down edge lasted one frame.
        input.BeginFrame(1f / 60f);
        Assert.False(input.GetKeyDown(key));
        Assert.True(input.GetKey(key));

        source.Keys.Clear();
        input.BeginFrame(1f / 60f);
        Assert.True(input.GetKeyUp(key));
        Assert.False(input.GetKey(key));
    }

    [Fact]
    public void The_pad_stands_in_for_nothing_else_and_a_key_held_with_its_stand_in_lifts_only_when_both_are_up()
    {
        var source = new PadSource();
        var input = new InputState { Source = source };
        source.Keys.Add(Key.PadSouth);
        input.BeginFrame(1f / 60f);
        Assert.False(input.GetKey(Key.Escape));
        Assert.False(input.GetKey(Key.Tab));
        Assert.False(input.GetKey(Key.Up));

        source.Keys.Add(Key.Space);
        // Space and PadSouth are both down in this frame and only Space in the next. Space as read
        // through GetKey never went up, so letting go of the pad must not raise GetKeyUp.
        input.BeginFrame(1f / 60f);
        source.Keys.Remove(Key.PadSouth);
        input.BeginFrame(1f / 60f);
        Assert.False(input.GetKeyUp(Key.Space));
        Assert.True(input.GetKey(Key.Space));
    }

    /// <summary>
    /// The rows fix the stick's rules: (0.2, -0.2) reads as zero, (-0.6, 0.9) passes through
    /// without rescaling, 3 is cut to 1 on each axis, and a NaN on one axis zeroes the other as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.2f, -0.2f, 0f, 0f)] // resting a little off centre
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-0.6f, 0.9f, -0.6f, 0.9f)]
    [InlineData(3f, -3f, 1f, -1f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void The_left_stick_steers_both_axes_outside_its_dead_zone(float x, float y, float horizontal, float vertical)
    {
        var source = new PadSource { Stick = new Vector2(x, y) };
        var input = new InputState { Source = source };
        input.BeginFrame(1f / 60f);
        Assert.Equal(horizontal, input.GetAxisRaw("Horizontal"), 3);
        Assert.Equal(vertical, input.GetAxisRaw("Vertical"), 3);
    }

    [Fact]
    public void The_stick_and_the_keys_together_never_go_past_full()
    {
        // Stick and key each ask for a full 1 to the right; a plain sum would read 2.
        var source = new PadSource { Stick = new Vector2(1f, 0f) };
        source.Keys.Add(Key.Right);
        var input = new InputState { Source = source };
        input.BeginFrame(1f / 60f);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
    }

    private sealed class PadSource : IInputSource
    {
        public HashSet<Key> Keys { get; } = [];

        public Vector2 Stick { get; set; }

        public void Poll(InputState input)
        {
            // Reports every key, up ones included, so that removing a key from the set reads as a
            // release at the next poll.
            foreach (var key in Enum.GetValues<Key>())
            {
                input.SetKey(key, Keys.Contains(key));
            }

            input.SetLeftStick(Stick);
        }
    }
}
