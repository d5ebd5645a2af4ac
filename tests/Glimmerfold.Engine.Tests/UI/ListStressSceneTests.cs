using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Tests.Audio;
using Glimmerfold.Engine.UI;
using Glimmerfold.Samples;

namespace Glimmerfold.Engine.Tests.UI;

/// <summary>The 2,000-row measurement scene: it scrolls, and only the rows inside the view are visited, drawn or hit.</summary>
public class ListStressSceneTests
{
    [Fact]
    public void The_list_scrolls_and_only_rows_inside_the_view_are_visited_drawn_or_hit()
    {
        ContentTypes.Register(typeof(ScrollSweep).Assembly);
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = ContentPaths.Root, ExtraContentRoots = [ContentPaths.Samples] });
        host.Runtime.Scenes.LoadScene("ListStress");
        host.StepFrames(2);
        var scrollObject = host.Runtime.FindObject("ListStress:Canvas/Scroll")!;
        scrollObject.GetComponent<ScrollSweep>()!.Enabled = false;
        var scroll = scrollObject.GetComponent<ScrollRect>()!;
        var content = scroll.content!;
        var events = UiEventSystem.For(host.Runtime);
        scroll.VerticalNormalizedPosition = 1f;
        host.StepFrames(2);
        Assert.Equal(2000, content.Transform.ChildCount);

        var view = scroll.Viewport!.ScreenRect;
        var atTop = DrawnRows(events, view);
        Assert.Contains(0, atTop);
        Assert.InRange(atTop.Count, 5, 20);

        // The walk goes into the rows in view (three objects each) and passes over the other 1,980 or so.
        Assert.InRange(events.Layout.VisitedLastWalk, 5 * 3, (20 * 3) + 10);

        // Dragging the list up by 1,200 units (rows are 130 apart) brings later rows in and takes the first ones out, for drawing and for hits.
        var centre = view.Center;
        host.Input.Drag(centre, centre + new Vector2(0, 1200), 10);
        host.StepFrames(14);
        var scrolled = DrawnRows(events, view);
        Assert.DoesNotContain(0, scrolled);
        Assert.True(scrolled.Min() >= 9, $"rows {scrolled.Min()}..{scrolled.Max()} after a drag of nine rows' height");
        Assert.InRange(scrolled.Count, 5, 20);
        var hit = RowOf(events.Raycast(centre));
        Assert.Contains(hit!.Value, scrolled);
        Assert.Null(RowOf(events.Raycast(new Vector2(centre.X, view.YMax + 20))));

        // At the bottom, the last row shows.
        scroll.VerticalNormalizedPosition = 0f;
        host.StepFrames(1);
        var atBottom = DrawnRows(events, view);
        Assert.Contains(1999, atBottom);
        Assert.InRange(atBottom.Count, 5, 20);
    }

    /// <summary>The rows with a graphic in the draw list; each must overlap the view.</summary>
    private static HashSet<int> DrawnRows(UiEventSystem events, UiRect view)
    {
        var rows = new HashSet<int>();
        foreach (var item in events.DrawList)
        {
            if (RowOf(item.Graphic.GameObject) is { } row)
            {
                var bounds = RectTransform.Bounds(item.Rect, item.LocalToScreen);
                Assert.True(bounds.Intersect(view).Height > 0f || bounds.YMax == view.YMin || bounds.YMin == view.YMax, $"row {row} drawn at {bounds}");
                rows.Add(row);
            }
        }

        return rows;
    }

    private static int? RowOf(GameObject? obj)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.Name.StartsWith("Row", StringComparison.Ordinal) && int.TryParse(t.GameObject.Name.AsSpan(3), out var n))
            {
                return n;
            }
        }

        return null;
    }
}
