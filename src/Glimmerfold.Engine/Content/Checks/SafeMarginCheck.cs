using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Content.Checks;

/// <summary>
/// Every widget of every screen keeps the theme's safe margins (<see cref="UiTheme.safeMargins"/>). Each scene of
/// the main content folder is loaded in a fresh host and stepped like <see cref="SceneLoadCheck"/> does; then every
/// text, image and control of its screen canvases, shown or hidden (a panel that opens later is laid out already),
/// and every sprite and world text the main camera shows, is measured against the canvas's edges. A widget that
/// comes closer to an edge than the margin is one problem at its path; what lies under it is not reported again.
/// Left alone: an image that spans the whole canvas along one axis (a backdrop, a dim layer, a full-screen tap
/// area: those bleed on purpose), what a mask clips away, and objects under a <see cref="SafeMarginOptOut"/> that
/// gives a reason. The further folders (the samples) hold showcases and stress scenes, not screens, and are not checked.
/// </summary>
public sealed class SafeMarginCheck : IContentCheck
{
    // Layout positions are floats worked out through several parents: a widget placed exactly on the margin may come
    // out a hair inside it.
    private const float Slack = 0.5f;

    public void Run(ContentCheckContext context)
    {
        if (!context.Index.TableNames.Contains(UiTheme.DefaultTable))
        {
            return;
        }

        SafeMargins? margins = null;
        context.InShared(() => margins = context.Content.GetTable<UiTheme>(UiTheme.DefaultTable)?.safeMargins);
        if (margins is not { Any: true })
        {
            return;
        }

        var mainPrefix = context.Index.DisplayPrefixes.First();
        foreach (var scene in context.Index.SceneNames.Order(StringComparer.Ordinal))
        {
            var file = context.SceneFile(scene);
            if (!file.StartsWith(mainPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            var found = new List<(string Path, string Message)>();
            context.InFreshHost(file, host =>
            {
                var op = host.Runtime.Scenes.LoadScene(scene);
                host.StepFrames(SceneLoadCheck.FramesPerScene);
                if (!op.Failed && op.Scene is { IsLoaded: true } loaded)
                {
                    new Measure(host, margins).Scene(loaded, found);
                }

                // A scene that does not load is the scene check's problem, reported there.
                return null;
            });

            foreach (var (path, message) in found)
            {
                context.Report(file, path, message);
            }
        }
    }

    /// <summary>Where one scene's widgets lie, in canvas units from the canvas's lower-left corner.</summary>
    private sealed class Measure(HeadlessHost host, SafeMargins margins)
    {
        private readonly Vector2[] corners = new Vector2[RectTransform.CornerCount];

        public void Scene(Scene scene, List<(string Path, string Message)> found)
        {
            var reported = new HashSet<Transform>();
            foreach (var obj in scene.AllObjects())
            {
                if (UnderReported(obj.Transform, reported) || OptedOut(obj, found))
                {
                    continue;
                }

                if (Bounds(obj, out var min, out var max, out var canvasSize) && Breach(min, max, canvasSize) is { } message)
                {
                    found.Add((obj.Path, message));
                    reported.Add(obj.Transform);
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
        private static bool OptedOut(GameObject obj, List<(string Path, string Message)> found)
        {
            for (var t = obj.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<SafeMarginOptOut>() is { } optOut)
                {
                    if (t == obj.Transform && string.IsNullOrWhiteSpace(optOut.reason))
                    {
                        found.Add((obj.Path, "SafeMarginOptOut gives no reason: say why this lies outside the safe margins"));
                    }

                    return true;
                }
            }

            return false;
        }

        private bool Bounds(GameObject obj, out Vector2 min, out Vector2 max, out Vector2 canvasSize)
        {
            if (obj.GetComponent<RectTransform>() is { } rt && (obj.GetComponent<Graphic>() is not null || obj.GetComponent<Selectable>() is not null))
            {
                return WidgetBounds(obj, rt, out min, out max, out canvasSize);
            }

            return WorldBounds(obj, out min, out max, out canvasSize);
        }

        private bool WidgetBounds(GameObject obj, RectTransform rt, out Vector2 min, out Vector2 max, out Vector2 canvasSize)
        {
            min = max = canvasSize = default;
            if (rt.Canvas is not { renderMode: CanvasRenderMode.ScreenSpaceOverlay } canvas)
            {
                return false;
            }

            canvasSize = canvas.Size;
            if (!CornersOf(rt, out min, out max))
            {
                return false;
            }

            // What a mask clips is not shown: only the part inside the nearest mask counts.
            for (var p = obj.Transform.Parent; p is not null; p = p.Parent)
            {
                if (p.GameObject.GetComponent<RectMask2D>() is not null && p.GameObject.GetComponent<RectTransform>() is { } maskRect)
                {
                    if (!CornersOf(maskRect, out var maskMin, out var maskMax))
                    {
                        return false;
                    }

                    min = Vector2.Max(min, maskMin);
                    max = Vector2.Min(max, maskMax);
                    if (min.X >= max.X || min.Y >= max.Y)
                    {
                        return false;
                    }

                    break;
                }
            }

            var bleeds = (min.X <= Slack && max.X >= canvasSize.X - Slack) || (min.Y <= Slack && max.Y >= canvasSize.Y - Slack);
            return !(bleeds && obj.GetComponent<Text>() is null);
        }

        private bool CornersOf(RectTransform rt, out Vector2 min, out Vector2 max)
        {
            rt.GetWorldCorners(corners);
            min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y)
                && max.X - min.X > 0f && max.Y - min.Y > 0f;
        }

        // Sprites and world texts are the screen's flat pictures too (the prize wheel is made of them): they are
        // measured where the main camera shows them.
        private bool WorldBounds(GameObject obj, out Vector2 min, out Vector2 max, out Vector2 canvasSize)
        {
            min = max = canvasSize = default;
            if (host.Runtime.MainCamera is not { } camera)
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
            else if (obj.GetComponent<WorldText>() is { } text && !string.IsNullOrEmpty(text.text))
            {
                // A world text faces the camera: its block is laid out in the camera's right and up directions.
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
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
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

            return max.X - min.X > 0f && max.Y - min.Y > 0f;
        }

        private string? Breach(Vector2 min, Vector2 max, Vector2 canvasSize)
        {
            var sides = new List<string>(4);
            Edge(sides, "left", min.X, margins.sides);
            Edge(sides, "right", canvasSize.X - max.X, margins.sides);
            Edge(sides, "top", canvasSize.Y - max.Y, margins.topBottom);
            Edge(sides, "bottom", min.Y, margins.topBottom);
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
    }
}
