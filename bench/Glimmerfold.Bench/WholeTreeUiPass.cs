using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Bench;

/// <summary>
/// The walk of the UI pass as it was before changes were listed: every pass walks every visible tree, rows hidden
/// by their mask included, comparing each object's layout inputs with what it saw last, and walks it all again
/// after a layout. Kept as it was so the benchmarks time today's pass against it on the same frames (through
/// <see cref="UiLayout.ReplacedBy"/>); the comparison and the layout it shares with today's pass are the engine's.
/// </summary>
internal sealed class WholeTreeUiPass
{
    private bool settled;

    public static void InstallOn(UiEventSystem events)
    {
        var pass = new WholeTreeUiPass();
        events.Layout.ReplacedBy = pass.Update;
    }

    private void Update(UiLayout layout, List<UiDrawItem> drawList)
    {
        settled = false;
        Walk(layout, drawList);
        if (!layout.HasPending)
        {
            return;
        }

        layout.LayOutPending();
        settled = true;
        Walk(layout, drawList);
    }

    /// <summary>Visits every layer's visible tree: notes changed inputs and lists the graphics to draw.</summary>
    private void Walk(UiLayout layout, List<UiDrawItem> drawList)
    {
        drawList.Clear();
        var canvases = layout.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A scene asked to unload is gone for the player at once; its objects live until the next scene pass,
            // and a closed spinner's dim layer would otherwise swallow the tap that follows it.
            if (canvas.renderMode != CanvasRenderMode.ScreenSpaceOverlay || !canvas.IsSortingRoot || canvas.GameObject.Scene is { IsUnloading: true })
            {
                continue;
            }

            var scale = canvas.ScaleFactor;
            var t = canvas.Transform;
            if (canvas.IsRootCanvas)
            {
                var size = canvas.Size;
                var state = canvas.LayoutState;
                if (size != state.LaidOutSize)
                {
                    layout.MarkResized(t, state);
                }

                Visit(layout, t, Matrix3x2.Identity, new UiRect(0f, 0f, size.X, size.Y), UiDrawContext.Root, scale, canvas);
                continue;
            }

            // A nested canvas with its own sort order: placed by its parents, faded by their groups.
            if (t.Parent is null)
            {
                continue;
            }

            RectTransform.Resolve(t.Parent, out var pm, out var pr, out var rootCanvas);
            Visit(layout, t, pm, pr, UiDrawContext.InheritedFrom(t.Parent), rootCanvas?.ScaleFactor ?? scale, canvas);
        }
    }

    /// <summary>
    /// One object and its children. Its components are scanned once for placement and change tracking and once
    /// for what it draws: this runs for every object of every list on every pass.
    /// </summary>
    private void Visit(UiLayout layout, Transform t, Matrix3x2 parentMatrix, UiRect parentRect, UiDrawContext ctx, float scale, Canvas? layer)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var components = go.Components;
        var count = components.Count;
        RectTransform? rt = null;
        var inputsChanged = false;
        var shapesContext = false;
        for (var i = 0; i < count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    rt ??= r;
                    break;
                case Canvas { overrideSorting: true, Enabled: true, IsDestroyed: false } c when !ReferenceEquals(c, layer):
                    // Drawn as a layer of its own, in its sort order.
                    return;
                case CanvasGroup or RectMask2D:
                    shapesContext = true;
                    break;
                case ILayoutInput input:
                    inputsChanged |= input.LayoutInputsChanged();
                    break;
            }
        }

        Matrix3x2 m;
        UiRect rect;
        var isRoot = layer is { } l && ReferenceEquals(l.Transform, t) && l.IsRootCanvas;
        if (isRoot)
        {
            m = parentMatrix;
            rect = parentRect;
            layout.Detect(t, layer!.LayoutState, null, inputsChanged);
        }
        else if (rt is null)
        {
            m = parentMatrix;
            rect = parentRect;
        }
        else
        {
            layout.Detect(t, rt.LayoutState, rt, inputsChanged);
            rt.Compute(parentRect, out var pivotPos, out rect);
            m = RectTransform.LocalMatrix(t, pivotPos) * parentMatrix;
        }

        var toScreen = m * Matrix3x2.CreateScale(scale);
        if (shapesContext)
        {
            UiLayout.ApplyContext(components, rect, toScreen, ref ctx);
        }

        layout.Present(components, rect, toScreen, ctx, settled);

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(layout, t.GetChild(i), m, rect, ctx, scale, layer);
        }
    }
}
