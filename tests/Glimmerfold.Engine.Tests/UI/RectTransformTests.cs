/*
 * Checks how a RectTransform turns anchors, pivot, position and size into rectangles in its parent
 * and on screen, and how canvas scale, rotation and local scale alter them. Each test places
 * objects in a UiFixture and reads the results straight after setting the values, with no frame
 * step or layout call between. AssertRect does the comparing, with a tolerance for float error.
 */
using System.Numerics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span times the parent's size plus sizeDelta; the corner is the anchor
    /// point plus anchoredPosition less pivot times size. In the second row x is 200 + 10 - 50 =
    /// 160 and y is 100 - 20 - 25 = 55. In the last row the anchors span half of 400, so the width
    /// is 200 with a sizeDelta of 0.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in the 400x200 parent (from its bottom-left)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new UiRect(150, 75, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -20), new(100, 50), new UiRect(160, 55, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 7), new(20, 30), new UiRect(5, 7, 20, 30) },
        { Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(20, 30), new UiRect(380, 170, 20, 30) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(50, 40), new UiRect(10, 150, 50, 40) },
        // stretched: the size delta adds to the anchor span, the pivot only shifts with the anchored position
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new UiRect(0, 0, 400, 200) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new UiRect(10, 20, 380, 160) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(0, 30), new UiRect(0, 10, 400, 30) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 0.5f), Vector2.Zero, new(0, 20), new UiRect(100, 90, 200, 20) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rect_in_its_parent(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        // The parent stands away from the origin so that Rect, measured from the parent's corner,
        // and ScreenRect cannot be mistaken for each other.
        var parent = ui.AddRect("Parent", canvas.Transform, 100, 300, 400, 200);
        var rt = ui.Runtime.CreateObject("Child", parent.Transform).AddComponent<RectTransform>();
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;

        AssertRect(expected, rt.Rect);
        Assert.Equal(expected.Width, rt.Width, 3);
        Assert.Equal(expected.Height, rt.Height, 3);

        // On screen it is offset by the parent's corner (the canvas is at scale 1 on the 1080x1920 headless screen).
        AssertRect(expected with { X = expected.X + 100, Y = expected.Y + 300 }, rt.ScreenRect);
    }

    [Fact]
    public void The_canvas_scales_to_the_screen_and_stretched_children_follow_its_shape()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var full = ui.Runtime.CreateObject("Full", canvas.Transform).AddComponent<RectTransform>();
        full.anchorMin = Vector2.Zero;
        full.anchorMax = Vector2.One;
        // With the anchors at opposite corners, a zero sizeDelta makes the object exactly as large
        // as the canvas.
        full.sizeDelta = Vector2.Zero;
        var box = ui.AddRect("Box", canvas.Transform, 108, 192, 540, 960);

        ui.Runtime.Input.ScreenWidth = 540;
        ui.Runtime.Input.ScreenHeight = 960;
        // Both sides are half of the 1080 x 1920 reference, so the factor is 0.5 and the box's
        // 108, 192, 540, 960 become 54, 96, 270, 480.
        Assert.Equal(0.5f, canvas.ScaleFactor, 5);
        AssertRect(new UiRect(54, 96, 270, 480), box.ScreenRect);
        AssertRect(new UiRect(0, 0, 540, 960), full.ScreenRect);

        // A screen wider than the reference aspect matches the height; the canvas grows wider instead of cropping.
        ui.Runtime.Input.ScreenWidth = 1920;
        ui.Runtime.Input.ScreenHeight = 1920;
        // The width ratio is 1920 / 1080, about 1.78, and the height ratio is 1. The smaller one
        // is used, so the canvas becomes 1920 units wide.
        Assert.Equal(1f, canvas.ScaleFactor, 5);
        Assert.Equal(1920f, full.Width, 3);
        AssertRect(new UiRect(0, 0, 1920, 1920), full.ScreenRect);
    }

    [Fact]
    public void Rotation_and_scale_about_the_pivot_change_what_the_pointer_hits()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var bar = ui.AddRect("Bar", canvas.Transform, 400, 900, 400, 40); // centre (600, 920)
        bar.pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the middle changes which point anchoredPosition places, so the
        // centre is set again to keep the bar at x 400..800, y 900..940.
        bar.anchoredPosition = new Vector2(600, 920);

        Assert.True(bar.Contains(new Vector2(790, 920)));
        Assert.False(bar.Contains(new Vector2(600, 1090)));

        // A quarter turn about the centre swaps the bar's sides: it now covers x 580..620 and y
        // 720..1120, so the two test points trade places.
        bar.Transform.LocalRotation = Mathx.Euler(0, 0, 90);
        Assert.False(bar.Contains(new Vector2(790, 920)));
        Assert.True(bar.Contains(new Vector2(600, 1090)));
        AssertRect(new UiRect(580, 720, 40, 400), bar.ScreenRect);

        // The rotation is undone first so that the next checks see scale alone. At half size the
        // bar covers x 500..700, which keeps 690 and loses 790.
        bar.Transform.LocalRotation = Quaternion.Identity;
        bar.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.False(bar.Contains(new Vector2(790, 920)));
        Assert.True(bar.Contains(new Vector2(690, 920)));

        // A parent's scale carries down to its children.
        var parentScaled = ui.AddRect("Scaled", canvas.Transform, 0, 0, 200, 200);
        parentScaled.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = ui.AddRect("Child", parentScaled.Transform, 50, 50, 10, 10);
        // The parent's corner is at the origin and its scale is 2, so the offset of 50 becomes 100
        // and the size of 10 becomes 20.
        AssertRect(new UiRect(100, 100, 20, 20), child.ScreenRect);

        var corners = child.GetWorldCorners();
        // Index 0 is the bottom-left corner and index 2 the one diagonally opposite, the top
        // right.
        Assert.Equal(new Vector2(100, 100), corners[0]);
        Assert.Equal(new Vector2(120, 120), corners[2]);
    }

    /// <summary>
    /// Compares each side to two decimals, since scaling and rotation leave small float errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
