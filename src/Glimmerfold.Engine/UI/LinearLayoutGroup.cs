/*
 * Lays children out one after another along a main axis that the subclass picks, with one body of
 * code for rows and columns. Arrange measures the children that take part, shares out or aligns
 * the leftover space, then places each through LayoutUtility.Place. GetPreferredSize answers the
 * opposite question, how much room the children want, so a parent group can size this one through
 * LayoutUtility. Both measure through ChildSize, which keeps their results consistent, and
 * SettingsChanged compares the settings with those of its previous call.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Engine.UI;

/// <summary>Children in one row or column with spacing; optionally sized by the group.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Gap between neighbours only, not before the first or after the last; a negative value makes
    /// them overlap.
    /// </summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public float spacing { get; set => LayoutField.Set(this, ref field, value); }

    /// <summary>Set each child's width to its preferred width (or the full width with <see cref="childForceExpandWidth"/>).</summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public bool childControlWidth { get; set => LayoutField.Set(this, ref field, value); }

    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public bool childControlHeight { get; set => LayoutField.Set(this, ref field, value); }

    /// <summary>
    /// Works only together with childControlWidth: a row shares its leftover width among the
    /// children, a column gives each the full inner width.
    /// </summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public bool childForceExpandWidth { get; set => LayoutField.Set(this, ref field, value); }

    /// <summary>
    /// The same for height, and only with childControlHeight: a column shares the leftover, a row
    /// stretches each child to the inner height.
    /// </summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public bool childForceExpandHeight { get; set => LayoutField.Set(this, ref field, value); }

    /// <summary>Last child first.</summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public bool reverseArrangement { get; set => LayoutField.Set(this, ref field, value); }

    /// <summary>
    /// Settings as of the last SettingsChanged call, in the same order as the tuple built there.
    /// </summary>
    private (float, bool, bool, bool, bool, bool) seen;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    public override void Arrange(UiRect rect)
    {
        var main = MainAxis;
        var cross = 1 - main;
        var pad = Padding;
        var available = new Vector2(rect.Width - pad.Horizontal, rect.Height - pad.Vertical);
        var availMain = Get(available, main);
        var availCross = Get(available, cross);
        var controlMain = main == 0 ? childControlWidth : childControlHeight;
        var controlCross = cross == 0 ? childControlWidth : childControlHeight;
        var expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        var expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;

        // The total must be complete before any child is placed, since both the extra share and
        // the starting offset depend on it.
        var count = 0;
        var total = 0f;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LayoutUtility.TakesPart(t.GetChild(i), out var child))
            {
                total += ChildSize(child, main, controlMain);
                count++;
            }
        }

        // Stops here because the share below divides by count.
        if (count == 0)
        {
            return;
        }

        total += spacing * (count - 1);
        // Equal shares on top of each child's own size: three children of 50 with spacing 10 total
        // 170, so 300 available gives each about 43.3 more.
        var extra = controlMain && expandMain && total < availMain ? (availMain - total) / count : 0f;
        if (extra > 0f)
        {
            total = availMain;
        }

        var f = childAlignment.ToFraction();
        // Negative when the children overflow; centred children then stick out equally at both
        // ends.
        var free = availMain - total;

        // Distance along the main axis from the start edge (left for rows, top for columns).
        var cursor = main == 0 ? free * f.X : free * (1f - f.Y);
        for (var k = 0; k < t.ChildCount; k++)
        {
            var index = reverseArrangement ? t.ChildCount - 1 - k : k;
            if (!LayoutUtility.TakesPart(t.GetChild(index), out var child))
            {
                continue;
            }

            var sizeMain = ChildSize(child, main, controlMain) + extra;
            var sizeCross = controlCross && expandCross ? availCross : ChildSize(child, cross, controlCross);
            var crossFraction = cross == 0 ? f.X : f.Y;
            var crossOffset = (availCross - sizeCross) * crossFraction;
            // Y runs up and a rectangle starts at its lower edge, so a column subtracts the cursor
            // and the child's height from the top.
            UiRect target = main == 0
                ? new UiRect(rect.XMin + pad.left + cursor, rect.YMin + pad.bottom + crossOffset, sizeMain, sizeCross)
                : new UiRect(rect.XMin + pad.left + crossOffset, rect.YMax - pad.top - cursor - sizeMain, sizeCross, sizeMain);
            LayoutUtility.Place(child, rect, target);
            cursor += sizeMain + spacing;
        }
    }

    /// <summary>
    /// Stores the new snapshot as it compares, so a second call without a change returns false.
    /// </summary>
    private protected override bool SettingsChanged()
    {
        var now = (spacing, childControlWidth, childControlHeight, childForceExpandWidth, childForceExpandHeight, reverseArrangement);
        var changed = now != seen;
        seen = now;
        return changed;
    }

    public override float GetPreferredSize(int axis)
    {
        var main = MainAxis;
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var pad = Padding;
        var size = 0f;
        var count = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (!LayoutUtility.TakesPart(t.GetChild(i), out var child))
            {
                continue;
            }

            var s = ChildSize(child, axis, control);
            // Sizes add up along the main axis, while across it the largest child decides.
            size = axis == main ? size + s : MathF.Max(size, s);
            count++;
        }

        if (axis == main && count > 1)
        {
            size += spacing * (count - 1);
        }

        return size + (axis == 0 ? pad.Horizontal : pad.Vertical);
    }

    /// <summary>
    /// A controlled child gets its preferred size but no less than its minimum (preferred 40,
    /// minimum 60 gives 60); others keep their current size.
    /// </summary>
    private static float ChildSize(RectTransform child, int axis, bool controlled) =>
        controlled
            ? MathF.Max(LayoutUtility.GetPreferredSize(child, axis), LayoutUtility.GetMinSize(child, axis))
            : (axis == 0 ? child.Width : child.Height);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
