/*
 * Checks layout caching from two sides: a changed tree must match a fresh one, and an unchanged
 * tree must not be laid out again. ListParts builds the same list in any fixture, Apply makes one
 * named change to it, and Snapshot turns the result into strings that can be compared. The cost is
 * read from the LayoutRuns counter, which has to stand still while nothing relevant changes.
 */
using System.Numerics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

/// <summary>
/// Layout reruns only where an input changed, yet a change made by hand is laid out by the next pass exactly as a
/// tree built that way from the start would be.
/// </summary>
public class LayoutInvalidationTests
{
    /// <summary>
    /// Each name must have a case in ListParts.Apply, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "text grows", "row switched off", "row added", "row taken out", "rows reordered", "preferred height",
        "group spacing", "row moved by hand", "fitter switched off", "row resized",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_laid_out_at_once_as_if_the_tree_had_been_built_that_way(string change)
    {
        using var changed = new UiFixture();
        var list = ListParts.Build(changed);
        // The list must be settled before the change. If it were still waiting for its first
        // layout, the next pass would place everything anyway and a change that failed to trigger
        // layout would go unnoticed.
        changed.Host.StepFrames(3);
        list.Apply(change);
        changed.Events.UpdateLayout();

        using var fresh = new UiFixture();
        var expected = ListParts.Build(fresh);
        // Here the change comes before the first layout pass, so no earlier result can influence
        // the expected rectangles.
        expected.Apply(change);
        fresh.Events.UpdateLayout();

        Assert.Equal(expected.Snapshot(), list.Snapshot());
    }

    [Fact]
    public void An_unchanged_tree_and_a_scrolled_list_cost_no_layout()
    {
        using var ui = new UiFixture();
        var list = ListParts.Build(ui);
        var canvas = list.Content.Transform.Parent!;
        var view = ui.AddImage("View", canvas, 500, 100, 400, 300);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        list.Content.Transform.SetParent(view.Transform, worldPositionStays: false);
        scroll.content = list.Content;
        ui.Host.StepFrames(3);

        // The count is taken after the tree has settled, as building it and moving the content
        // into the view cause runs of their own.
        var runs = ui.Events.Layout.LayoutRuns;
        ui.Host.Input.MovePointer(new Vector2(600, 200));
        ui.Host.StepFrames(10);
        Assert.Equal(runs, ui.Events.Layout.LayoutRuns);

        // Scrolling moves the content only: the rows keep their places inside it.
        var rowsBefore = list.Snapshot();
        scroll.VerticalNormalizedPosition = 0f;
        ui.Host.StepFrames(2);
        Assert.NotEqual(0f, list.Content.anchoredPosition.Y);
        Assert.Equal(runs, ui.Events.Layout.LayoutRuns);
        Assert.Equal(rowsBefore, list.Snapshot());

        // A real change is laid out, once it has settled no more.
        list.Texts[0].text = "changed";
        ui.Host.StepFrames(1);
        var afterChange = ui.Events.Layout.LayoutRuns;
        Assert.True(afterChange > runs);
        // Idle frames after the change must add no runs, which would show a layout that keeps
        // triggering itself.
        ui.Host.StepFrames(5);
        Assert.Equal(afterChange, ui.Events.Layout.LayoutRuns);
    }

    /// <summary>A column of wrapped texts sized by the group, in content sized by a fitter.</summary>
    private sealed class ListParts
    {
        /// <summary>
        /// Kept because AddRow also runs from Apply, after Build has returned, and must add to the
        /// same fixture.
        /// </summary>
        private readonly UiFixture ui;

        private ListParts(UiFixture ui, RectTransform content, VerticalLayoutGroup group, List<Text> texts)
        {
            this.ui = ui;
            Content = content;
            Group = group;
            Texts = texts;
        }

        public RectTransform Content { get; }

        public VerticalLayoutGroup Group { get; }

        /// <summary>
        /// Rows in the order they were created, which is not always the sibling order: "rows
        /// reordered" leaves this list alone, so Snapshot still compares like with like.
        /// </summary>
        public List<Text> Texts { get; }

        public static ListParts Build(UiFixture ui)
        {
            var canvas = ui.AddCanvas();
            var content = ui.AddRect("Content", canvas.Transform, 100, 100, 400, 0);
            var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
            group.spacing = 5;
            group.childControlHeight = true;
            content.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            var parts = new ListParts(ui, content, group, []);
            for (var i = 0; i < 4; i++)
            {
                parts.AddRow("Row " + i);
            }

            // Gives one row a height that does not come from its text, and gives the "preferred
            // height" change an element to edit.
            parts.Texts[2].GameObject.AddComponent<LayoutElement>().preferredHeight = 80;
            return parts;
        }

        /// <summary>
        /// Only edits the tree. The caller runs the layout pass afterwards, so the same edit can be
        /// made to a settled list and to a fresh one.
        /// </summary>
        public void Apply(string change)
        {
            switch (change)
            {
                case "text grows":
                    Texts[1].text = "A much longer caption that wraps over several lines of this narrow row";
                    break;
                case "row switched off":
                    // The row stays in Texts, so Snapshot reports it as off.
                    Texts[0].GameObject.SetActive(false);
                    break;
                case "row added":
                    AddRow("Added");
                    break;
                case "row taken out":
                    Texts[3].Transform.SetParent(Content.Transform.Parent, worldPositionStays: false);
                    // The row now belongs to the canvas and the group no longer places it, so it
                    // must leave the snapshot too.
                    Texts.RemoveAt(3);
                    break;
                case "rows reordered":
                    Texts[3].Transform.SetAsFirstSibling();
                    break;
                case "preferred height":
                    Texts[2].GetComponent<LayoutElement>()!.preferredHeight = 150;
                    break;
                case "group spacing":
                    Group.spacing = 40;
                    break;
                case "row moved by hand":
                    // The offset is added to a placed row in one tree and to a row not yet placed
                    // in the other. The snapshots can agree only if the group puts the row back.
                    Texts[1].RectTransform.anchoredPosition += new Vector2(70, 70);
                    break;
                case "fitter switched off":
                    Content.GetComponent<ContentSizeFitter>()!.Enabled = false;
                    // Set after the fitter is off, so that nothing overwrites it. Without a size
                    // set by hand the settled list would keep its fitted height and the fresh one
                    // its initial 0.
                    Content.sizeDelta = new Vector2(400, 900);
                    break;
                case "row resized":
                    // The width of 250 stays, as the group does not control widths, but the height
                    // of 10 gives way to the text's preferred height.
                    Texts[0].RectTransform.sizeDelta = new Vector2(250, 10);
                    break;
                default:
                    throw new ArgumentException(change);
            }
        }

        /// <summary>Every row's screen rectangle and the content's, rounded to hundredths.</summary>
        public List<string> Snapshot()
        {
            var rects = new List<string> { Round(Content.ScreenRect) };
            foreach (var t in Texts)
            {
                // An inactive row is recorded by name alone, because its leftover rectangle
                // depends on whether it was ever laid out.
                rects.Add(t.GameObject.ActiveSelf ? t.GameObject.Name + Round(t.RectTransform.ScreenRect) : t.GameObject.Name + " off");
            }

            return rects;
        }

        private void AddRow(string caption)
        {
            // The name uses the count before the row is added, so rows run from T0 to T3 and an
            // added one is T4. The height of 10 is only a start, since the group controls it.
            var text = ui.AddRect("T" + Texts.Count, Content.Transform, 0, 0, 300, 10).GameObject.AddComponent<Text>();
            text.text = caption;
            text.fontSize = 40;
            Texts.Add(text);
        }

        /// <summary>
        /// The invariant culture keeps the decimal point the same on any machine, and two decimals
        /// hide float noise.
        /// </summary>
        private static string Round(UiRect r) => FormattableString.Invariant($"({r.X:0.##}, {r.Y:0.##}, {r.Width:0.##} x {r.Height:0.##})");
    }
}
