/*
 * Checks where the layout groups and the content size fitter put and size their children. Each
 * test builds a small tree in a UiFixture, sets the group's properties, calls
 * ui.Events.UpdateLayout and compares screen rectangles, whose y grows upwards from the bottom of
 * the screen. Positions are stale until that call, so it is repeated after every change of
 * settings. Round trims float noise so that whole rectangles can be compared for equality.
 */
using System.Numerics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var list = ui.AddRect("List", canvas.Transform, 100, 100, 400, 1000);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The arguments run left, right, top, bottom: children start at x 100 + 10 = 110, and the
        // first one's top edge is at 1100 - 20 = 1080.
        group.padding = new RectOffset(10, 10, 20, 0);
        group.spacing = 5;
        var a = ui.AddRect("A", list.Transform, 0, 0, 200, 100);
        var hidden = ui.AddRect("Hidden", list.Transform, 0, 0, 200, 100);
        var b = ui.AddRect("B", list.Transform, 0, 0, 300, 50);
        // An inactive child takes neither a slot nor a gap. B therefore follows A directly: 980 -
        // 5 - 50 = 925.
        hidden.GameObject.SetActive(false);
        ui.Events.UpdateLayout();

        // Screen rects: the list spans y 100..1100; the first child starts 20 below its top.
        Assert.Equal(new UiRect(110, 980, 200, 100), Round(a.ScreenRect));
        Assert.Equal(new UiRect(110, 925, 300, 50), Round(b.ScreenRect));

        group.childAlignment = TextAnchor.LowerRight;
        ui.Events.UpdateLayout();
        // The right edge is 500 - 10 = 490, so B starts at 490 - 300 = 190 and A at 490 - 200 =
        // 290. With no bottom padding B rests on y 100, and A sits above it at 100 + 50 + 5 = 155.
        Assert.Equal(new UiRect(190, 100, 300, 50), Round(b.ScreenRect));
        Assert.Equal(new UiRect(290, 155, 200, 100), Round(a.ScreenRect));

        // Controlling and expanding the width stretches children across the padded width.
        group.childAlignment = TextAnchor.UpperLeft;
        group.childControlWidth = true;
        group.childForceExpandWidth = true;
        ui.Events.UpdateLayout();
        // The list's 400 less 10 of padding on either side leaves 380, whatever width the children
        // had before.
        Assert.Equal(380f, a.Width, 3);
        Assert.Equal(380f, b.Width, 3);
    }

    [Fact]
    public void A_horizontal_group_lines_children_up_and_can_reverse_them()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var row = ui.AddRect("Row", canvas.Transform, 0, 0, 1000, 200);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        group.childAlignment = TextAnchor.MiddleCenter;
        var a = ui.AddRect("A", row.Transform, 0, 0, 100, 100);
        var b = ui.AddRect("B", row.Transform, 0, 0, 200, 50);
        ui.Events.UpdateLayout();

        // 310 wide in all, centred: starts at 345.
        Assert.Equal(new UiRect(345, 50, 100, 100), Round(a.ScreenRect));
        // B comes after A and the gap, 345 + 100 + 10 = 455, and is centred in the height of 200:
        // (200 - 50) / 2 = 75.
        Assert.Equal(new UiRect(455, 75, 200, 50), Round(b.ScreenRect));

        // Reversing swaps the order but not the block's start: B now takes 345 and A follows at
        // 345 + 200 + 10 = 555.
        group.reverseArrangement = true;
        ui.Events.UpdateLayout();
        Assert.Equal(new UiRect(345, 75, 200, 50), Round(b.ScreenRect));
        Assert.Equal(new UiRect(555, 50, 100, 100), Round(a.ScreenRect));
    }

    /// <summary>
    /// The corners are x, y pairs, one per cell. The first row lies at 940 - 100 = 840 and each
    /// further row 110 lower. A flexible grid fits three columns in 340 (3 x 100 + 2 x 10 = 320),
    /// so the fourth cell wraps. Four fixed rows for four cells leave a single column.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, new[] { 0f, 840f, 110f, 840f, 220f, 840f, 0f, 730f })]
    [InlineData(GridConstraint.FixedColumnCount, 2, new[] { 0f, 840f, 110f, 840f, 0f, 730f, 110f, 730f })]
    [InlineData(GridConstraint.FixedRowCount, 4, new[] { 0f, 840f, 0f, 730f, 0f, 620f, 0f, 510f })]
    public void A_grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, float[] expectedCorners)
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var panel = ui.AddRect("Panel", canvas.Transform, 0, 0, 340, 940);
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = constraint;
        grid.constraintCount = count;
        // The cells start at 1 x 1 so that the asserted 100 x 100 can only come from the grid's
        // cellSize.
        var cells = Enumerable.Range(0, 4).Select(i => ui.AddRect("C" + i, panel.Transform, 0, 0, 1, 1)).ToArray();
        ui.Events.UpdateLayout();

        for (var i = 0; i < cells.Length; i++)
        {
            var r = Round(cells[i].ScreenRect);
            Assert.Equal((expectedCorners[2 * i], expectedCorners[(2 * i) + 1], 100f, 100f), (r.X, r.Y, r.Width, r.Height));
        }
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_to_its_children()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var content = ui.AddRect("Content", canvas.Transform, 0, 0, 300, 10);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10;
        group.padding = new RectOffset(0, 0, 5, 5);
        content.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            ui.AddRect("Item" + i, content.Transform, 0, 0, 300, 100);
        }

        ui.Events.UpdateLayout();
        // Three items, two gaps and the padding: 3 x 100 + 2 x 10 + 5 + 5 = 330. The content began
        // at a height of 10.
        Assert.Equal(330f, content.Height, 3);

        // A text item reports its wrapped height.
        var text = ui.AddRect("Label", content.Transform, 0, 0, 300, 1).GameObject.AddComponent<Text>();
        text.fontSize = 20; // 11 per letter, 23 per line
        text.text = new string('x', 40); // 440 wide: two lines at 300
        // Without height control the label would keep its own height of 1. With it, the label gets
        // the 46 its two lines need, while the plain items still count 100 each.
        group.childControlHeight = true;
        ui.Events.UpdateLayout();
        Assert.Equal(5 + 100 + 10 + 100 + 10 + 100 + 10 + 46 + 5, content.Height, 3);
    }

    private static UiRect Round(UiRect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
