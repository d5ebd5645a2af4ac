/*
 * Lays participating children out in equal cells and reports the size such a block needs. Arrange
 * and GetPreferredSize both count the children, then let Shape turn count and available width into
 * columns and rows, so the two agree while they see the same width. Shape divides by a column
 * count capped at the number of children, so both return early when there are none.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Engine.UI;

/// <summary>Children in equal cells, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public Vector2 cellSize { get; set => LayoutField.Set(this, ref field, value); } = new(100f, 100f);

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public Vector2 spacing { get; set => LayoutField.Set(this, ref field, value); }

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public GridConstraint constraint { get; set => LayoutField.Set(this, ref field, value); } = GridConstraint.Flexible;

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public int constraintCount { get; set => LayoutField.Set(this, ref field, value); } = 2;

    private (Vector2, Vector2, GridConstraint, int) seen;

    public override void Arrange(UiRect rect)
    {
        var count = CountChildren();
        if (count == 0)
        {
            return;
        }

        var pad = Padding;
        var cell = Cell;
        var (cols, rows) = Shape(count, rect.Width - pad.Horizontal);
        var blockW = (cols * cell.X) + ((cols - 1) * spacing.X);
        var blockH = (rows * cell.Y) + ((rows - 1) * spacing.Y);
        var f = childAlignment.ToFraction();
        // The alignment fraction shares out the room left over. Y points up and top is measured
        // down from YMax, hence 1 - f.Y: 200 spare units at f.Y 0.5 start the block 100 below the
        // padding.
        var left = rect.XMin + pad.left + ((rect.Width - pad.Horizontal - blockW) * f.X);
        var top = rect.YMax - pad.top - ((rect.Height - pad.Vertical - blockH) * (1f - f.Y));

        // Counts placed children only, so a skipped child leaves no empty cell; the test must
        // match CountChildren or the rows outgrow Shape's result.
        var n = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (!LayoutUtility.TakesPart(t.GetChild(i), out var child))
            {
                continue;
            }

            var col = n % cols;
            var row = n / cols;
            var x = left + (col * (cell.X + spacing.X));
            // The last cell.Y steps from the cell's top edge to its bottom edge, where a UiRect
            // starts.
            var y = top - (row * (cell.Y + spacing.Y)) - cell.Y;
            LayoutUtility.Place(child, rect, new UiRect(x, y, cell.X, cell.Y));
            n++;
        }
    }

    private protected override bool SettingsChanged()
    {
        var now = (cellSize, spacing, constraint, constraintCount);
        var changed = now != seen;
        seen = now;
        return changed;
    }

    public override float GetPreferredSize(int axis)
    {
        var pad = Padding;
        var count = CountChildren();
        if (count == 0)
        {
            return axis == 0 ? pad.Horizontal : pad.Vertical;
        }

        // Under a flexible constraint both axes depend on the current width; without a
        // RectTransform it counts as 0.
        var width = GetComponent<RectTransform>()?.Width ?? 0f;
        var (cols, rows) = Shape(count, width - pad.Horizontal);
        var cell = Cell;
        return axis == 0
            ? pad.Horizontal + (cols * cell.X) + ((cols - 1) * spacing.X)
            : pad.Vertical + (rows * cell.Y) + ((rows - 1) * spacing.Y);
    }

    private Vector2 Cell => new(float.IsFinite(cellSize.X) ? MathF.Max(0f, cellSize.X) : 0f, float.IsFinite(cellSize.Y) ? MathF.Max(0f, cellSize.Y) : 0f);

    private (int Cols, int Rows) Shape(int count, float availableWidth)
    {
        int cols;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up so the rows never exceed the limit: 7 children in 2 rows need (7 + 1)
                // / 2 = 4 columns.
                var fixedRows = Math.Max(1, constraintCount);
                cols = Math.Max(1, (count + fixedRows - 1) / fixedRows);
                break;
            default:
                // n columns have only n - 1 gaps, so one spacing is added before dividing: width
                // 320, cells 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps rounding from
                // losing an exact fit. A step of zero or less, possible with negative spacing,
                // falls back to one column.
                var step = Cell.X + spacing.X;
                cols = step > 0f && float.IsFinite(availableWidth)
                    ? Math.Max(1, (int)MathF.Floor((availableWidth + spacing.X + 0.001f) / step))
                    : 1;
                break;
        }

        cols = Math.Min(cols, count);
        var rows = (count + cols - 1) / cols;
        return (cols, rows);
    }

    private int CountChildren()
    {
        var n = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LayoutUtility.TakesPart(t.GetChild(i), out _))
            {
                n++;
            }
        }

        return n;
    }
}
