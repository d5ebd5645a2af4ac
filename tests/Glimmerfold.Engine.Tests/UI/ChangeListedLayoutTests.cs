/*
 * Builds the same canvas twice and puts both copies through the same random changes, one laid out
 * by the normal pass and the other with everything invalidated first. After each step the two must
 * agree on the screen rectangles. The normal copy's draw list and widget states must also match
 * what a direct reading of its fields gives. Tree holds the scene: Build makes it, Apply changes
 * it, Pass lays it out, and paired methods return actual and expected values as lists of strings.
 * Those lists come from a walk in hierarchy order, so order counts as well as content.
 */
using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

/// <summary>
/// The pass lays out only what reported a change and walks only what may show, yet a tree changed at random (rows
/// in and out of view, hidden rows changed, the list scrolled) lays out as a full relayout of every canvas does,
/// and draws and enables exactly what the tree's own fields say should show.
/// </summary>
public class ChangeListedLayoutTests
{
    /// <summary>
    /// With 17 kinds of change, 400 steps give each kind roughly 23 turns per seed, enough for
    /// changes to pile up on the same rows.
    /// </summary>
    private const int Steps = 400;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_tree_changed_at_random_lays_out_and_draws_as_a_full_relayout_and_its_own_fields_say(int seed)
    {
        // Each tree gets its own fixture, so invalidating everything in one does not invalidate
        // the other.
        using var listed = new UiFixture();
        using var full = new UiFixture();
        var a = Tree.Build(listed);
        var b = Tree.Build(full);
        // The first pass is needed before scrolling: the walk can only leave out rows once their
        // rectangles have been worked out.
        a.Pass(fullRelayout: false);
        b.Pass(fullRelayout: true);

        // Once laid out, a walk goes only into the rows in view.
        a.Scroll.VerticalNormalizedPosition = 0.5f;
        a.Pass(fullRelayout: false);
        b.Scroll.VerticalNormalizedPosition = 0.5f;
        b.Pass(fullRelayout: true);
        // ObjectCount takes in the rows outside the view as well, and a button row counts for at
        // least four objects, so a walk that entered every row would go over half.
        Assert.True(a.Events.Layout.VisitedLastWalk < a.ObjectCount / 2, $"{a.Events.Layout.VisitedLastWalk} of {a.ObjectCount} objects visited");

        var random = new Random(seed);
        var log = new List<string>();
        for (var step = 0; step < Steps; step++)
        {
            // The three values are drawn once per step and handed to both trees. Drawing them
            // separately for each tree would make the trees drift apart for reasons unrelated to
            // layout.
            var change = random.Next(Tree.ChangeCount);
            var pick = random.Next(1000);
            var amount = random.NextSingle();
            // Only the first tree's description is logged; the second tree gets the same change,
            // so its description is dropped.
            log.Add(a.Apply(change, pick, amount));
            b.Apply(change, pick, amount);
            a.Pass(fullRelayout: false);
            b.Pass(fullRelayout: true);

            // Shows the last four changes, since a mismatch may need several in a row, such as a
            // row switched off, changed, then switched on.
            var context = $"seed {seed}, step {step}: {string.Join("; ", log.TakeLast(4))}";
            // SequenceEqual compares position by position, so a wrong hierarchy order fails even
            // when each rectangle is right.
            Assert.True(a.Rects().SequenceEqual(b.Rects()), $"rects differ from a full relayout after {context}\n{Diff(a.Rects(), b.Rects())}");
            // The expected list comes from this tree's own fields and not from the second tree, so
            // a drawing mistake that both passes share still fails.
            Assert.True(a.Drawn().SequenceEqual(a.ShouldDraw()), $"draw list differs from the fields after {context}\n{Diff(a.Drawn(), a.ShouldDraw())}");
            Assert.True(a.Widgets().SequenceEqual(a.WidgetsShouldBe()), $"widget states differ after {context}\n{Diff(a.Widgets(), a.WidgetsShouldBe())}");
        }

    }

    /// <summary>
    /// Except works on sets, so repeated lines collapse and order is lost. At most six lines from
    /// each side are listed, to keep the failure text readable.
    /// </summary>
    private static string Diff(List<string> actual, List<string> expected)
    {
        var lines = new List<string>();
        foreach (var line in actual.Except(expected).Take(6))
        {
            lines.Add("  only in the pass: " + line);
        }

        foreach (var line in expected.Except(actual).Take(6))
        {
            lines.Add("  only expected:    " + line);
        }

        // Neither side has a line the other lacks, so what can differ is the order or the number
        // of repeats. Equal lists also end here, because the message is built before the assertion
        // looks at its condition.
        if (lines.Count == 0)
        {
            lines.Add("  same entries in another order");
        }

        return string.Join('\n', lines);
    }

    /// <summary>
    /// A canvas with a header, a masked scroll view over a column of rows (buttons with a label, an icon and a badge
    /// sized to its text; rows whose wrapped text sets their height; rows faded by a group) and a bar of icons, and
    /// the changes a player's screens make to them.
    /// </summary>
    private sealed class Tree
    {
        /// <summary>
        /// Must equal the number of branches in Apply: cases 0 to 15 plus the default, which takes
        /// 16. A new case needs a higher count, or random.Next(17) will not reach it.
        /// </summary>
        public const int ChangeCount = 17;

        /// <summary>
        /// Chosen by remainder, so pick 437 gives 437 % 5 = 2, the empty caption. The mix of empty,
        /// one-line and wrapping texts makes widths and heights change in both directions.
        /// </summary>
        private static readonly string[] Captions =
        [
            "Short", "A caption long enough to wrap over two lines of the row", "",
            "Three words here", "An even longer caption that wraps over several lines of this row of the list",
        ];

        private readonly UiFixture ui;
        private readonly Canvas canvas;
        /// <summary>
        /// Rows that Apply may still pick, in order of creation and not of position in the column.
        /// A row that is destroyed or taken out must leave this list as well, or a later step would
        /// change it again.
        /// </summary>
        private readonly List<RectTransform> rows = [];
        /// <summary>
        /// Counts rows ever made and does not go down on removal, so names stay unique; the first
        /// row added after Build is Row40 even if others are gone.
        /// </summary>
        private int made;

        private Tree(UiFixture ui, Canvas canvas)
        {
            this.ui = ui;
            this.canvas = canvas;
        }

        public UiEventSystem Events => ui.Events;

        public ScrollRect Scroll { get; private set; } = null!;

        public RectTransform Content { get; private set; } = null!;

        public VerticalLayoutGroup Column { get; private set; } = null!;

        public Text Header { get; private set; } = null!;

        public int ObjectCount => Objects().Count();

        /// <summary>
        /// Creates header, scroll view and bar in that order, which is also the order in which
        /// Objects lists them. Nothing here is random, so two calls give trees with equal paths
        /// that can be compared line by line.
        /// </summary>
        public static Tree Build(UiFixture ui)
        {
            var tree = new Tree(ui, ui.AddCanvas());
            var root = tree.canvas.Transform;
            tree.Header = ui.AddRect("Header", root, 40, 1700, 1000, 150).GameObject.AddComponent<Text>();
            tree.Header.text = "Header";

            var view = ui.AddImage("Scroll", root, 100, 300, 800, 1200);
            tree.Scroll = view.GameObject.AddComponent<ScrollRect>();
            var content = ui.AddRect("Content", view.Transform, 0, 0, 0, 0);
            // Both anchors lie on the view's top edge and the pivot is at the content's top, so
            // the content takes the view's width and grows downwards as rows are added.
            content.anchorMin = new Vector2(0f, 1f);
            content.anchorMax = Vector2.One;
            content.pivot = new Vector2(0.5f, 1f);
            content.anchoredPosition = Vector2.Zero;
            tree.Column = content.GameObject.AddComponent<VerticalLayoutGroup>();
            tree.Column.spacing = 10;
            tree.Column.padding = new RectOffset(20, 20, 20, 20);
            tree.Column.childControlWidth = true;
            tree.Column.childForceExpandWidth = true;
            tree.Column.childControlHeight = true;
            // The column works out a preferred height from its rows and the fitter applies it to
            // the content, so a change in one row's height also changes how far the list can
            // scroll.
            content.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            tree.Content = content;
            tree.Scroll.content = content;
            for (var i = 0; i < 40; i++)
            {
                tree.AddRow(content.Transform);
            }

            // The bar is outside the scroll view, so the scroll view's mask does not clip it and
            // scrolling does not move it.
            var bar = ui.AddRect("Bar", root, 100, 60, 800, 120);
            var h = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
            h.spacing = 20;
            h.childAlignment = TextAnchor.MiddleCenter;
            for (var i = 0; i < 4; i++)
            {
                ui.AddImage("BarIcon" + i, bar.Transform, 0, 0, 100, 100);
            }

            return tree;
        }

        /// <summary>
        /// Invalidation has to come before UpdateLayout, which is the call that does the work.
        /// Without it, the pass relies on what the changes themselves reported.
        /// </summary>
        public void Pass(bool fullRelayout)
        {
            if (fullRelayout)
            {
                Events.Layout.InvalidateAll();
            }

            Events.UpdateLayout();
        }

        /// <summary>Applies change number <paramref name="change"/> to the row or object <paramref name="pick"/> chooses.</summary>
        public string Apply(int change, int pick, float amount)
        {
            // The remainder is always defined, because rows are removed only while more than 10
            // are left. With 40 rows, pick 437 chooses rows[37].
            var row = rows[pick % rows.Count];
            // Read before the switch because one branch destroys the row and still needs its name
            // for the log.
            var name = row.GameObject.Name;
            switch (change)
            {
                case 0:
                    // Text rows carry their Text on the row itself; button rows do not, so there
                    // the badge's text is changed instead.
                    if (row.GetComponent<Text>() is { } text)
                    {
                        text.text = Captions[pick % Captions.Length];
                        return $"{name} says \"{text.text}\"";
                    }

                    // The badge's fitter sizes it to its text, off screen or switched off as much as in view.
                    row.Transform.Find("Badge")!.GameObject.GetComponent<Text>()!.text = Captions[pick % Captions.Length];
                    return $"{name}'s badge says \"{Captions[pick % Captions.Length]}\"";
                case 1:
                    var element = row.GetComponent<LayoutElement>() ?? row.GameObject.AddComponent<LayoutElement>();
                    // An amount of 0.1 gives -1, while 0.5 gives 60 + 100 = 160. The positive
                    // heights run from 100 to just under 260.
                    element.preferredHeight = amount < 0.2f ? -1f : 60f + (amount * 200f);
                    return $"{name} prefers height {element.preferredHeight:0}";
                case 2:
                    // The row stays in the list while switched off, so later steps can change it
                    // unseen and then switch it back on.
                    row.GameObject.SetActive(!row.GameObject.ActiveSelf);
                    return $"{name} switched {(row.GameObject.ActiveSelf ? "on" : "off")}";
                case 3:
                    var added = AddRow(Content.Transform);
                    // AddRow has already attached the row, so ChildCount includes it and the last
                    // place can be chosen too. With 41 children, pick 100 gives index 100 % 41 =
                    // 18.
                    added.Transform.SetSiblingIndex(pick % Content.Transform.ChildCount);
                    return $"{added.GameObject.Name} added at {added.Transform.SiblingIndex}";
                case 4:
                    // Keeps at least 10 rows, so the list does not run empty over a long random
                    // run; at 10 the step changes nothing.
                    if (rows.Count > 10)
                    {
                        rows.Remove(row);
                        ui.Runtime.DestroyImmediate(row.GameObject);
                        return $"{name} destroyed";
                    }

                    return "nothing destroyed";
                case 5:
                    Scroll.VerticalNormalizedPosition = amount;
                    return $"scrolled to {amount:0.00}";
                case 6:
                    // The vertical offset runs from -800 to just under 800, so amount 0.9 gives
                    // 640. Text rows have no icon and are left alone.
                    if (row.Transform.Find("Icon") is { } icon)
                    {
                        // Far enough that a hidden row's icon may land in view, or a shown one leave it.
                        icon.GameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(70f, (amount - 0.5f) * 1600f);
                        return $"{name}'s icon moved to {(amount - 0.5f) * 1600f:0}";
                    }

                    return $"{name} has no icon";
                case 7:
                    // Scales between 0.5 and 1.5, which changes the screen rectangles of the row
                    // and its children without touching the size fields.
                    row.Transform.LocalScale = new Vector3(0.5f + amount, 0.5f + amount, 1f);
                    return $"{name} scaled by {0.5f + amount:0.00}";
                case 8:
                    var group = row.GetComponent<CanvasGroup>() ?? row.GameObject.AddComponent<CanvasGroup>();
                    group.interactable = !group.interactable;
                    return $"{name}'s group {(group.interactable ? "allows" : "forbids")} input";
                case 9:
                    Column.spacing = amount * 40f;
                    return $"spacing {Column.spacing:0}";
                case 10:
                    // Changed in place: the padding reports it through its group.
                    Column.padding.top = amount * 100f;
                    return $"padding top {Column.padding.top:0}";
                case 11:
                    if (row.GetComponent<Button>() is { } button)
                    {
                        button.interactable = !button.interactable;
                        return $"{name}'s button {(button.interactable ? "on" : "off")}";
                    }

                    return $"{name} has no button";
                case 12:
                    // The mask sits on the scroll view's own object and must exist there, as the
                    // lookup allows for no null.
                    var mask = Scroll.GetComponent<RectMask2D>()!;
                    // Toggles on about three in ten of these steps, so the mask tends to keep its
                    // state for a while and other changes run under both states.
                    if (amount < 0.3f)
                    {
                        mask.Enabled = !mask.Enabled;
                    }

                    return $"mask {(mask.Enabled ? "on" : "off")}";
                case 13:
                    if (row.Transform.Find("Icon") is { } shown)
                    {
                        var image = shown.GameObject.GetComponent<Image>()!;
                        // Switches the component and not its object, so the icon keeps its line in
                        // Rects but has to leave the draw list.
                        image.Enabled = !image.Enabled;
                        return $"{name}'s icon {(image.Enabled ? "shown" : "hidden")}";
                    }

                    return $"{name} has no icon";
                case 14:
                    if (row.Transform.Find("Label") is { } label)
                    {
                        // Amount 0.5 gives (-250, 20). The ranges are -100 down to -400 across and
                        // 0 up to 40 in height.
                        label.GameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-100f - (amount * 300f), amount * 40f);
                        return $"{name}'s label resized";
                    }

                    return $"{name} has no label";
                case 15:
                    Header.text = amount < 0.5f ? "Header" : "A header that is much longer than the first";
                    return "header changed";
                default:
                    // A row taken out of the list to the canvas, where nothing lays it out.
                    if (rows.Count > 10)
                    {
                        rows.Remove(row);
                        // The row is still under the canvas, so Objects keeps listing it and the
                        // comparisons still cover it, although no later step can pick it.
                        row.Transform.SetParent(canvas.Transform, worldPositionStays: false);
                        return $"{name} taken out";
                    }

                    return "nothing taken out";
            }
        }

        /// <summary>Every active rectangle on screen, in hierarchy order.</summary>
        public List<string> Rects() =>
            Objects().Select(o => o.GetComponent<RectTransform>() is { } rt ? $"{o.Path} {Round(rt.ScreenRect)}" : o.Path).ToList();

        /// <summary>What the pass put in the draw list.</summary>
        public List<string> Drawn() =>
            Events.DrawList.Select(item => $"{item.Graphic.GameObject.Path} {Round(RectTransform.Bounds(item.Rect, item.LocalToScreen))}").ToList();

        /// <summary>
        /// What the fields say should be drawn: every enabled graphic of an active object, unless the masks above it
        /// (and on it) leave none of its rectangle in view.
        /// </summary>
        public List<string> ShouldDraw()
        {
            var list = new List<string>();
            foreach (var o in Objects())
            {
                if (o.GetComponent<Graphic>() is not { Enabled: true } || o.GetComponent<RectTransform>() is not { } rt)
                {
                    continue;
                }

                var bounds = rt.ScreenRect;
                // Null means no mask was met and the graphic shows wherever it is. That differs
                // from an empty intersection, which hides it.
                UiRect? clip = null;
                // Starts at the object itself, so a mask on the graphic's own object clips it too,
                // then climbs to the root.
                for (var t = o.Transform; t is not null; t = t.Parent)
                {
                    if (t.GameObject.GetComponent<RectMask2D>() is { Enabled: true } && t.GameObject.GetComponent<RectTransform>() is { } maskRect)
                    {
                        // The first mask sets the clip and each further one can only narrow it.
                        clip = clip is { } c ? c.Intersect(maskRect.ScreenRect) : maskRect.ScreenRect;
                    }
                }

                // Edges count as inside: with a clip from 300 to 1500, a rectangle starting at
                // 1500 shows and one starting at 1501 does not. The width and height tests are
                // needed because these inclusive comparisons could otherwise accept a rectangle
                // touching an empty clip.
                var shows = clip is not { } k
                    || (k.Width > 0f && k.Height > 0f && bounds.XMin <= k.XMax && bounds.XMax >= k.XMin && bounds.YMin <= k.YMax && bounds.YMax >= k.YMin);
                if (shows)
                {
                    list.Add($"{o.Path} {Round(bounds)}");
                }
            }

            return list;
        }

        /// <summary>Every active widget's input state and tint as the pass left them.</summary>
        public List<string> Widgets() =>
            Objects().Select(o => o.GetComponent<Selectable>()).OfType<Selectable>()
                .Select(s => $"{s.GameObject.Path} {s.IsInteractable} {s.TargetGraphic?.StateTint}").ToList();

        /// <summary>What the fields and the groups above each widget say its state and tint are.</summary>
        public List<string> WidgetsShouldBe()
        {
            var list = new List<string>();
            foreach (var o in Objects())
            {
                if (o.GetComponent<Selectable>() is not { } s)
                {
                    continue;
                }

                var allowed = true;
                for (var t = o.Transform; t is not null; t = t.Parent)
                {
                    // A disabled group is passed over entirely: neither its interactable nor its
                    // ignoreParentGroups has any effect.
                    if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g)
                    {
                        allowed &= g.interactable;
                        // Tested after the group's own value is counted, so such a group still
                        // forbids input itself and only shields the widget from groups further up.
                        if (g.ignoreParentGroups)
                        {
                            break;
                        }
                    }
                }

                var interactable = s.interactable && allowed && s.IsActiveAndEnabled;
                // The text must keep the format used by Widgets, since the two lists are compared
                // as strings.
                list.Add($"{o.Path} {interactable} {(interactable ? s.normalColor : s.disabledColor)}");
            }

            return list;
        }

        /// <summary>
        /// Walks depth first, each parent before its children. Testing ActiveSelf is enough below
        /// the canvas, because the children of an inactive object are never pushed. The walk is
        /// lazy, so the tree must not change while a caller is still reading it.
        /// </summary>
        private IEnumerable<GameObject> Objects()
        {
            var stack = new Stack<Transform>();
            stack.Push(canvas.Transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                if (!t.GameObject.ActiveSelf)
                {
                    continue;
                }

                yield return t.GameObject;
                // Pushed last to first because a stack reverses order: children A, B, C go in as
                // C, B, A and come out as A, B, C.
                for (var i = t.ChildCount - 1; i >= 0; i--)
                {
                    stack.Push(t.GetChild(i));
                }
            }
        }

        private RectTransform AddRow(Transform content)
        {
            var n = made++;
            RectTransform row;
            // Every third row, starting with Row1, is plain text; the others are buttons. Apply
            // tells them apart by their components and children, not by number.
            if (n % 3 == 1)
            {
                // A row that is its own wrapped text: its height follows the width the column gives it.
                row = ui.AddRect("Row" + n, content, 0, 0, 100, 10);
                var text = row.GameObject.AddComponent<Text>();
                text.text = Captions[n % Captions.Length];
                text.fontSize = 40;
            }
            else
            {
                row = ui.AddButton("Row" + n, content, 0, 0, 100, 120).GetComponent<RectTransform>()!;
                // Heights cycle through 100, 130, 160 and 190, so Row6 prefers 100 + 2 * 30 = 160.
                // Uneven rows make a wrong offset visible.
                row.GameObject.AddComponent<LayoutElement>().preferredHeight = 100 + (n % 4 * 30);
                var label = ui.AddRect("Label", row.Transform, 0, 0, 0, 0);
                label.anchorMax = Vector2.One;
                label.sizeDelta = new Vector2(-200f, 0f);
                label.GameObject.AddComponent<Text>().text = "Row " + n;
                var icon = ui.AddImage("Icon", row.Transform, 0, 0, 80, 80).GetComponent<RectTransform>()!;
                // Anchored to the middle of the row's left edge with a central pivot, so the
                // 80-wide icon spans 30 to 110 from that edge.
                icon.anchorMin = icon.anchorMax = new Vector2(0f, 0.5f);
                icon.pivot = new Vector2(0.5f, 0.5f);
                icon.anchoredPosition = new Vector2(70f, 0f);
                var badge = ui.AddRect("Badge", row.Transform, 0, 0, 10, 50);
                // Anchors and pivot share the middle of the right edge, so the badge grows to the
                // left with its text and its right side stays 20 in from the row's edge.
                badge.anchorMin = badge.anchorMax = badge.pivot = new Vector2(1f, 0.5f);
                badge.anchoredPosition = new Vector2(-20f, 0f);
                badge.GameObject.AddComponent<Text>().text = "New";
                badge.GameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
                // Text rows do not get this far, so among the first 40 the groups go to rows 0, 5,
                // 15, 20, 30 and 35.
                if (n % 5 == 0)
                {
                    row.GameObject.AddComponent<CanvasGroup>();
                }
            }

            rows.Add(row);
            return row;
        }

        /// <summary>
        /// Two decimals hide small floating-point differences between the two ways of laying out:
        /// 12.341 and 12.344 both print as 12.34.
        /// </summary>
        private static string Round(UiRect r) =>
            string.Create(CultureInfo.InvariantCulture, $"({r.X:0.##}, {r.Y:0.##}, {r.Width:0.##} x {r.Height:0.##})");
    }
}
