using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// Where a screen's widgets lie, in canvas units from the lower-left corner of the screen: texts, images and
/// controls of screen canvases, and the flat pictures of the world (sprites, world texts) where the main camera
/// shows them. The layout check of <c>--check-content</c> and the layout expectations of input scripts read it.
/// </summary>
public static class ScreenLayout
{
    // Layout positions are floats worked out through several parents: a widget placed exactly on the margin may come
    // out a hair inside it.
    private const float Slack = 0.5f;

    /// <summary>The safe margins of the runtime's theme (<see cref="UiTheme.DefaultTable"/>), or null when it has none.</summary>
    public static SafeMargins? ThemeMargins(Runtime runtime) =>
        runtime.Content.TableNames.Contains(UiTheme.DefaultTable) && runtime.Content.GetTable<UiTheme>(UiTheme.DefaultTable)?.safeMargins is { Any: true } margins
            ? margins
            : null;

    /// <summary>
    /// The bounds of what <paramref name="obj"/> draws (for a UI object without a graphic, its rectangle), clipped
    /// to the nearest mask above it; false for an object that draws nothing on screen, or nothing unclipped.
    /// </summary>
    public static bool TryBounds(GameObject obj, out UiRect bounds, out Vector2 canvasSize)
    {
        if (obj.GetComponent<RectTransform>() is { } rt)
        {
            return TryWidgetBounds(obj, rt, out bounds, out canvasSize);
        }

        return TryWorldBounds(obj, out bounds, out canvasSize);
    }

    /// <summary>A text, an image or a control: what a player sees or taps on a screen.</summary>
    public static bool IsWidget(GameObject obj) =>
        obj.GetComponent<RectTransform>() is not null
            ? obj.GetComponent<Graphic>() is not null || obj.GetComponent<Selectable>() is not null
            : obj.GetComponent<SpriteRenderer>() is { sprite: not null } || obj.GetComponent<WorldText>() is { text.Length: > 0 };

    /// <summary>
    /// Every widget of <paramref name="scene"/> (with <paramref name="includeHidden"/>, also those of inactive
    /// objects) that comes closer to an edge of the screen than <paramref name="margins"/> allow, with what is
    /// wrong in words. What lies under a reported widget is not reported again. Left alone: an image that spans the
    /// whole screen along one axis (a backdrop, a dim layer, a full-screen tap area: those bleed on purpose) and
    /// objects under a <see cref="SafeMarginOptOut"/> that gives a reason (one that gives none is reported).
    /// </summary>
    public static List<(GameObject Widget, string Problem)> MarginBreaches(Scene scene, SafeMargins margins, bool includeHidden)
    {
        var found = new List<(GameObject, string)>();
        var reported = new HashSet<Transform>();
        foreach (var obj in scene.AllObjects())
        {
            if ((!includeHidden && !obj.ActiveInHierarchy) || UnderReported(obj.Transform, reported) || OptedOut(obj, found) || !IsWidget(obj))
            {
                continue;
            }

            if (TryBounds(obj, out var bounds, out var canvas) && !Bleeds(obj, bounds, canvas) && Breach(bounds, canvas, margins) is { } problem)
            {
                found.Add((obj, problem));
                reported.Add(obj.Transform);
            }
        }

        return found;
    }

    /// <summary>
    /// The shown widgets under <paramref name="container"/> whose bounds stick out of the container's; a backdrop that
    /// spans the screen (a panel's own scrim) is meant to.
    /// </summary>
    public static List<GameObject> SticksOut(GameObject container)
    {
        var outside = new List<GameObject>();
        if (!TryBounds(container, out var box, out _))
        {
            return outside;
        }

        foreach (var t in Descendants(container.Transform))
        {
            var obj = t.GameObject;
            if (obj.ActiveInHierarchy && IsWidget(obj) && TryBounds(obj, out var b, out var canvas) && !Bleeds(obj, b, canvas)
                && (b.XMin < box.XMin - Slack || b.YMin < box.YMin - Slack || b.XMax > box.XMax + Slack || b.YMax > box.YMax + Slack))
            {
                outside.Add(obj);
            }
        }

        return outside;
    }

    /// <summary>True when the two objects' bounds share more than a hairline.</summary>
    public static bool Overlap(UiRect a, UiRect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > Slack && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > Slack;

    private static IEnumerable<Transform> Descendants(Transform root)
    {
        var stack = new Stack<Transform>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i);
                if (!child.GameObject.IsDestroyed)
                {
                    yield return child;
                    stack.Push(child);
                }
            }
        }
    }

    private static bool UnderReported(Transform t, HashSet<Transform> reported)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (reported.Contains(p))
            {
                return true;
            }
        }

        return false;
    }

    // An opt-out covers its object and everything under it; one without a reason is itself the problem.
    private static bool OptedOut(GameObject obj, List<(GameObject, string)> found)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<SafeMarginOptOut>() is { } optOut)
            {
                if (t == obj.Transform && string.IsNullOrWhiteSpace(optOut.reason))
                {
                    found.Add((obj, "SafeMarginOptOut gives no reason: say why this lies outside the safe margins"));
                }

                return true;
            }
        }

        return false;
    }

    // A picture (no text on it) that runs from edge to edge of the screen along one axis is a background.
    private static bool Bleeds(GameObject obj, UiRect b, Vector2 canvas) =>
        obj.GetComponent<Text>() is null && obj.GetComponent<WorldText>() is null
        && ((b.XMin <= Slack && b.XMax >= canvas.X - Slack) || (b.YMin <= Slack && b.YMax >= canvas.Y - Slack));

    private static string? Breach(UiRect b, Vector2 canvas, SafeMargins margins)
    {
        var sides = new List<string>(4);
        Edge(sides, "left", b.XMin, margins.sides);
        Edge(sides, "right", canvas.X - b.XMax, margins.sides);
        Edge(sides, "top", canvas.Y - b.YMax, margins.topBottom);
        Edge(sides, "bottom", b.YMin, margins.topBottom);
        if (sides.Count == 0)
        {
            return null;
        }

        return string.Format(
            CultureInfo.InvariantCulture,
            "lies outside the safe margins: {0} (keep {1} from the sides and {2} from top and bottom)",
            string.Join(", ", sides),
            Units(margins.sides),
            Units(margins.topBottom));
    }

    private static void Edge(List<string> sides, string edge, float distance, float margin)
    {
        if (distance < margin - Slack)
        {
            sides.Add(distance < 0f ? $"{Units(-distance)} past the {edge} edge" : $"{Units(distance)} from the {edge} edge");
        }
    }

    private static string Units(float value) => MathF.Round(value).ToString("0", CultureInfo.InvariantCulture);

    private static bool TryWidgetBounds(GameObject obj, RectTransform rt, out UiRect bounds, out Vector2 canvasSize)
    {
        bounds = default;
        canvasSize = default;
        if (rt.Canvas is not { renderMode: CanvasRenderMode.ScreenSpaceOverlay } canvas)
        {
            return false;
        }

        canvasSize = canvas.Size;
        if (!CornersOf(rt, out bounds))
        {
            return false;
        }

        // What a mask clips is not shown: only the part inside the nearest mask counts.
        for (var p = obj.Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<RectMask2D>() is not null && p.GameObject.GetComponent<RectTransform>() is { } maskRect)
            {
                if (!CornersOf(maskRect, out var mask))
                {
                    return false;
                }

                var min = Vector2.Max(bounds.Min, mask.Min);
                var max = Vector2.Min(bounds.Max, mask.Max);
                if (min.X >= max.X || min.Y >= max.Y)
                {
                    return false;
                }

                bounds = UiRect.FromMinMax(min, max);
                break;
            }
        }

        return true;
    }

    private static bool CornersOf(RectTransform rt, out UiRect bounds)
    {
        Span<Vector2> corners = stackalloc Vector2[RectTransform.CornerCount];
        rt.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        bounds = UiRect.FromMinMax(min, max);
        return float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y)
            && max.X - min.X > 0f && max.Y - min.Y > 0f;
    }

    // Sprites and world texts are a screen's flat pictures too (the prize wheel is made of them): they are measured
    // where the main camera shows them.
    private static bool TryWorldBounds(GameObject obj, out UiRect bounds, out Vector2 canvasSize)
    {
        bounds = default;
        canvasSize = default;
        if (obj.Runtime.MainCamera is not { } camera)
        {
            return false;
        }

        Span<Vector3> points = stackalloc Vector3[4];
        if (obj.GetComponent<SpriteRenderer>() is { sprite: not null } sprite)
        {
            sprite.GetLocalCorners(out var lo, out var hi);
            var m = sprite.DrawTransform.LocalToWorldMatrix;
            points[0] = Vector3.Transform(new Vector3(lo.X, lo.Y, 0f), m);
            points[1] = Vector3.Transform(new Vector3(lo.X, hi.Y, 0f), m);
            points[2] = Vector3.Transform(new Vector3(hi.X, hi.Y, 0f), m);
            points[3] = Vector3.Transform(new Vector3(hi.X, lo.Y, 0f), m);
        }
        else if (obj.GetComponent<WorldText>() is { text.Length: > 0 } text)
        {
            // A world text faces the camera: its block is laid out along the camera's right and up.
            var layout = text.GetLayout();
            var size = new Vector2(layout.Width, layout.Height) * text.WorldSize;
            var at = text.alignment.ToFraction();
            var origin = text.Transform.Position;
            var right = camera.Transform.Right;
            var up = camera.Transform.Up;
            var left = -at.X * size.X;
            var bottom = -at.Y * size.Y;
            points[0] = origin + (right * left) + (up * bottom);
            points[1] = origin + (right * left) + (up * (bottom + size.Y));
            points[2] = origin + (right * (left + size.X)) + (up * (bottom + size.Y));
            points[3] = origin + (right * (left + size.X)) + (up * bottom);
        }
        else
        {
            return false;
        }

        var scale = Canvas.ComputeScale(camera.ScreenWidth, camera.ScreenHeight, Canvas.DefaultReferenceResolution);
        canvasSize = Canvas.CanvasSize(camera.ScreenWidth, camera.ScreenHeight, Canvas.DefaultReferenceResolution);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in points)
        {
            var screen = camera.WorldToScreenPoint(point);
            if (screen.Z <= 0f)
            {
                return false;
            }

            var canvasPoint = new Vector2(screen.X, screen.Y) / scale;
            min = Vector2.Min(min, canvasPoint);
            max = Vector2.Max(max, canvasPoint);
        }

        bounds = UiRect.FromMinMax(min, max);
        return max.X - min.X > 0f && max.Y - min.Y > 0f;
    }
}
