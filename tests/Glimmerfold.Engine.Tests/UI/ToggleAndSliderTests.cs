/*
 * Drives a Toggle and a Slider with simulated pointer input and checks their value, their
 * listeners and the graphic that shows their state. The pointer tests build widgets on a UiFixture
 * canvas, queue input and step frames so that the event pass handles it. The range test needs no
 * canvas, since it reads back the value of a bare Slider.
 */
using System.Numerics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

public class ToggleAndSliderTests
{
    [Fact]
    public void Clicking_a_toggle_flips_it_shows_its_check_mark_and_tells_listeners()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var box = ui.AddImage("Box", canvas.Transform, 0, 0, 100, 100);
        var toggle = box.GameObject.AddComponent<Toggle>();
        var check = ui.AddImage("Check", box.Transform, 10, 10, 80, 80);
        // The mark covers the middle of the box, so it must not be a raycast target if the click
        // at (50, 50) is to land on the box itself.
        check.raycastTarget = false;
        toggle.graphic = check;
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);

        ui.Host.StepFrames(1);
        Assert.False(check.Enabled); // the data said off

        ui.Click(new Vector2(50, 50));
        ui.Click(new Vector2(50, 50));
        ui.Click(new Vector2(50, 50));
        Assert.Equal([true, false, true], heard);
        Assert.True(check.Enabled);

        // The mark must follow the new state although the listeners are not told: the count stays
        // at 3.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(3, heard.Count);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value_along_its_rect()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var track = ui.AddImage("Track", canvas.Transform, 100, 100, 400, 40);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 10;
        var fill = ui.AddRect("Fill", track.Transform, 0, 0, 0, 0);
        fill.sizeDelta = Vector2.Zero;
        slider.fillRect = fill;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The track runs from x 100 to 500, so x 200 is 100 / 400 = 0.25 of the way, or 2.5 on a
        // range of 0 to 10.
        ui.Host.Input.PointerDown(new Vector2(200, 120)); // a quarter along
        ui.Host.StepFrames(1);
        Assert.Equal(2.5f, slider.Value, 3);

        ui.Host.Input.MovePointer(new Vector2(400, 120));
        ui.Host.Input.MovePointer(new Vector2(900, 120)); // past the end: clamped
        ui.Host.Input.PointerUp();
        ui.Host.StepFrames(4);
        Assert.Equal(10f, slider.Value, 3);
        Assert.Equal(10f, values[^1], 3);
        Assert.Equal(400f, fill.Width, 2);

        slider.wholeNumbers = true;
        // 3.6 rounds to 4, and 4 / 10 of the 400 wide track is 160. The fill gets that width in
        // the layout pass, hence the explicit UpdateLayout.
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        ui.Events.UpdateLayout();
        Assert.Equal(160f, fill.Width, 2);
    }

    [Theory]
    [InlineData(0f, 10f, float.NaN, 0f)]
    [InlineData(0f, 10f, 99f, 10f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(10f, 0f, 5f, 5f)] // a reversed range still holds its values
    [InlineData(float.NaN, float.PositiveInfinity, 0.5f, 0.5f)] // nonsense bounds fall back to 0..1
    public void The_value_stays_in_range_whatever_the_data_says(float min, float max, float value, float expected)
    {
        // Bounds and value go in unchecked and come back through Value, which has to cope with
        // NaN, infinity and a minimum above the maximum.
        var slider = new Slider { minValue = min, maxValue = max, value = value };
        Assert.Equal(expected, slider.Value, 4);
        Assert.InRange(slider.NormalizedValue, 0f, 1f);
    }
}
