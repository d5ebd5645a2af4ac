using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// The layout half of the event system: keeps the canvases in draw order, reruns size fitters and layout groups
/// where their inputs changed, and builds the frame's draw list, leaving out graphics that their mask hides (rows
/// scrolled out of a list are neither drawn nor hit).
/// </summary>
/// <remarks>
/// Rect transforms, texts and layout settings are plain fields that game code writes directly, so nothing tells
/// the UI when they change. Each walk over the visible tree therefore compares every object's layout inputs with
/// what it saw last: a few field compares, far cheaper than measuring and placing every row of a list. A size
/// change marks the object and all its parents dirty (their preferred sizes may follow); a move marks the parent
/// when its group owns that position. Only dirty objects rerun their fitter and groups, and a child below them
/// lays out again only when its size moved. A walk that finds a change lays out and walks again, so layout is
/// current when <see cref="Update"/> returns; what that layout itself moved is seen by the next pass, which is how
/// a list whose row heights follow their widths settles, as it did when everything ran every frame.
/// </remarks>
public sealed class UiLayout
{
    private readonly UiEventSystem owner;
    private readonly List<Canvas> canvases = [];
    private readonly List<UiDrawItem> items = [];
    private readonly List<WorldText> worldTexts = [];
    private readonly List<Transform> orderScratchA = [];
    private readonly List<Transform> orderScratchB = [];
    private readonly Comparison<Canvas> canvasOrder;

    // Dirty flags are waiting to be laid out.
    private bool pending = true;

    // Everything lays out again (the text measurer changed, so every text's size may differ).
    private bool relayoutAll = true;

    // This walk follows a layout, so sizes are settled and scroll views may pull their content back in bounds.
    private bool settled;

    internal UiLayout(UiEventSystem owner)
    {
        this.owner = owner;
        canvasOrder = CompareCanvases;
    }

    /// <summary>This frame's graphics in draw order (first drawn first), without those their mask hides.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => items;

    /// <summary>Enabled world-space texts, in the order they were enabled.</summary>
    public IReadOnlyList<WorldText> WorldTexts => worldTexts;

    /// <summary>The canvases that draw as their own layer, in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>How many times a fitter or group has been applied; lets tests see that an unchanged tree costs none.</summary>
    public long LayoutRuns { get; private set; }

    /// <summary>Lays out what changed since the last pass and rebuilds the draw list.</summary>
    public void Update()
    {
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                canvases.RemoveAt(i);
            }
        }

        canvases.Sort(canvasOrder);
        settled = false;
        Walk();
        if (!pending)
        {
            return;
        }

        LayOutDirty();
        pending = relayoutAll = false;
        settled = true;
        Walk();
    }

    /// <summary>Lays out every canvas afresh at the next pass.</summary>
    internal void InvalidateAll() => relayoutAll = pending = true;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            pending = true;
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(WorldText text)
    {
        if (!worldTexts.Contains(text))
        {
            worldTexts.Add(text);
        }
    }

    internal void Unregister(WorldText text) => worldTexts.Remove(text);

    internal void Clear()
    {
        canvases.Clear();
        items.Clear();
        worldTexts.Clear();
    }

    /// <summary>Visits every layer's visible tree: notes changed inputs and lists the graphics to draw.</summary>
    private void Walk()
    {
        items.Clear();
        foreach (var canvas in canvases)
        {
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
                    MarkResized(t, state);
                }

                Visit(t, Matrix3x2.Identity, new UiRect(0f, 0f, size.X, size.Y), UiDrawContext.Root, scale, canvas);
                continue;
            }

            // A nested canvas with its own sort order: placed by its parents, faded by their groups.
            if (t.Parent is null)
            {
                continue;
            }

            RectTransform.Resolve(t.Parent, out var pm, out var pr, out var rootCanvas);
            Visit(t, pm, pr, UiDrawContext.InheritedFrom(t.Parent), rootCanvas?.ScaleFactor ?? scale, canvas);
        }
    }

    /// <summary>
    /// One object and its children. Its components are scanned once for placement and change tracking and once
    /// for what it draws: this runs for every object of every list on every pass.
    /// </summary>
    private void Visit(Transform t, Matrix3x2 parentMatrix, UiRect parentRect, UiDrawContext ctx, float scale, Canvas? layer)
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
            Detect(t, layer!.LayoutState, null, inputsChanged);
        }
        else if (rt is null)
        {
            m = parentMatrix;
            rect = parentRect;
        }
        else
        {
            Detect(t, rt.LayoutState, rt, inputsChanged);
            rt.Compute(parentRect, out var pivotPos, out rect);
            m = RectTransform.LocalMatrix(t, pivotPos) * parentMatrix;
        }

        var toScreen = m * Matrix3x2.CreateScale(scale);
        if (shapesContext)
        {
            ApplyContext(components, rect, toScreen, ref ctx);
        }

        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case Graphic { Enabled: true } g:
                    if (ctx.Shows(rect, toScreen))
                    {
                        items.Add(new UiDrawItem(g, toScreen, rect, ctx.Clipped, ctx.Clip, ctx.Alpha, ctx.BlocksRaycasts));
                    }

                    break;
                case Selectable selectable:
                    selectable.SyncVisuals(ctx.Interactable);
                    break;
                case ScrollRect { Enabled: true } scroll when settled:
                    scroll.Clamp();
                    break;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), m, rect, ctx, scale, layer);
        }
    }

    /// <summary>The fades and clips an object's groups and masks give everything below it.</summary>
    private static void ApplyContext(IReadOnlyList<Component> components, UiRect rect, Matrix3x2 toScreen, ref UiDrawContext ctx)
    {
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true, IsDestroyed: false } group:
                    ctx = ctx.With(group);
                    break;
                case RectMask2D { Enabled: true, IsDestroyed: false }:
                    ctx = ctx.ClipTo(RectTransform.Bounds(rect, toScreen));
                    break;
            }
        }
    }

    /// <summary>Compares an object's layout inputs with the last walk's and marks what must lay out again.</summary>
    private void Detect(Transform t, UiLayoutState state, RectTransform? rt, bool inputsChanged)
    {
        var componentCount = t.GameObject.Components.Count;
        var resized = inputsChanged || !state.Seen || t.ChildrenVersion != state.ChildrenVersion || componentCount != state.ComponentCount;
        var moved = false;
        state.Seen = true;
        state.ChildrenVersion = t.ChildrenVersion;
        state.ComponentCount = componentCount;
        if (rt is not null)
        {
            resized |= rt.anchorMin != state.AnchorMin || rt.anchorMax != state.AnchorMax || rt.pivot != state.Pivot || rt.sizeDelta != state.SizeDelta;
            moved = rt.anchoredPosition != state.AnchoredPosition;
            state.AnchorMin = rt.anchorMin;
            state.AnchorMax = rt.anchorMax;
            state.Pivot = rt.pivot;
            state.SizeDelta = rt.sizeDelta;
            state.AnchoredPosition = rt.anchoredPosition;
        }

        if (resized)
        {
            MarkResized(t, state);
        }
        else if (moved && t.Parent is { } parent && HasGroup(parent) && StateOf(parent) is { } parentState)
        {
            // A group places its children, so a child moved by hand is put back where the group wants it. Any
            // other move (a scrolled list's content) needs no layout: this walk already draws it where it is.
            parentState.Dirty = true;
            MarkAncestors(parent, dirty: false);
        }
    }

    private static bool HasGroup(Transform t)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { Enabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The object and every parent lay out again: a parent's preferred size may follow its children's.</summary>
    private void MarkResized(Transform t, UiLayoutState state)
    {
        state.Dirty = true;
        MarkAncestors(t, dirty: true);
    }

    private void MarkAncestors(Transform t, bool dirty)
    {
        pending = true;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (StateOf(p) is not { } s)
            {
                continue;
            }

            if (dirty)
            {
                s.Dirty = true;
            }
            else
            {
                s.ChildDirty = true;
            }
        }
    }

    private static UiLayoutState? StateOf(Transform t) =>
        RectTransform.RootCanvasOn(t)?.LayoutState ?? t.GameObject.GetComponent<RectTransform>()?.LayoutState;

    /// <summary>Reruns fitters and groups top-down where the walk marked them, in each layer.</summary>
    private void LayOutDirty()
    {
        foreach (var canvas in canvases)
        {
            // A scene asked to unload is gone for the player at once; its objects live until the next scene pass,
            // and a closed spinner's dim layer would otherwise swallow the tap that follows it.
            if (canvas.renderMode != CanvasRenderMode.ScreenSpaceOverlay || !canvas.IsSortingRoot || canvas.GameObject.Scene is { IsUnloading: true })
            {
                continue;
            }

            var t = canvas.Transform;
            if (canvas.IsRootCanvas)
            {
                var state = canvas.LayoutState;
                var run = relayoutAll || state.Dirty;
                if (!run && !state.ChildDirty)
                {
                    continue;
                }

                state.Dirty = state.ChildDirty = false;
                var size = canvas.Size;
                var rect = new UiRect(0f, 0f, size.X, size.Y);
                if (run)
                {
                    Arrange(t, rect);
                }

                state.LaidOutSize = size;
                LayOutChildren(t, rect, run);
                continue;
            }

            if (t.Parent is not null)
            {
                RectTransform.Resolve(t.Parent, out _, out var parentRect, out _);
                LayOut(t, parentRect, parentRan: false);
            }
        }
    }

    private void LayOut(Transform t, UiRect parentRect, bool parentRan)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var rt = go.GetComponent<RectTransform>();
        if (rt is null)
        {
            // No rectangle of its own to remember: it lays out with its parent and passes the parent's through.
            if (parentRan)
            {
                Arrange(t, parentRect);
            }

            LayOutChildren(t, parentRect, parentRan);
            return;
        }

        var state = rt.LayoutState;
        var run = relayoutAll || state.Dirty;
        if (!run && parentRan)
        {
            rt.Compute(parentRect, out _, out var before);
            run = before.Size != state.LaidOutSize;
        }

        if (!run && !state.ChildDirty)
        {
            return;
        }

        state.Dirty = state.ChildDirty = false;
        var fitter = go.GetComponent<ContentSizeFitter>();
        if (run && fitter is { Enabled: true })
        {
            fitter.Fit(rt, parentRect);
            LayoutRuns++;
        }

        rt.Compute(parentRect, out _, out var rect);
        if (run)
        {
            Arrange(t, rect);
        }

        state.LaidOutSize = rect.Size;
        LayOutChildren(t, rect, run);
    }

    private void LayOutChildren(Transform t, UiRect rect, bool parentRan)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!IsSeparateLayer(child))
            {
                LayOut(child, rect, parentRan);
            }
        }
    }

    private void Arrange(Transform t, UiRect rect)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { Enabled: true, IsDestroyed: false } layout)
            {
                layout.Arrange(rect);
                LayoutRuns++;
            }
        }
    }

    private static bool IsSeparateLayer(Transform child)
    {
        var components = child.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { Enabled: true, overrideSorting: true, IsDestroyed: false })
            {
                return true;
            }
        }

        return false;
    }

    private int CompareCanvases(Canvas a, Canvas b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        var bySort = a.sortOrder.CompareTo(b.sortOrder);
        return bySort != 0 ? bySort : CompareHierarchy(a.Transform, b.Transform);
    }

    /// <summary>Scene load order first (objects kept across loads first), then depth-first hierarchy order.</summary>
    private int CompareHierarchy(Transform a, Transform b)
    {
        var sa = SceneIndex(a.GameObject);
        var sb = SceneIndex(b.GameObject);
        if (sa != sb)
        {
            return sa.CompareTo(sb);
        }

        orderScratchA.Clear();
        orderScratchB.Clear();
        for (var t = a; t is not null; t = t.Parent)
        {
            orderScratchA.Add(t);
        }

        for (var t = b; t is not null; t = t.Parent)
        {
            orderScratchB.Add(t);
        }

        var ia = orderScratchA.Count - 1;
        var ib = orderScratchB.Count - 1;
        while (ia >= 0 && ib >= 0)
        {
            var ta = orderScratchA[ia];
            var tb = orderScratchB[ib];
            if (!ReferenceEquals(ta, tb))
            {
                return ta.SiblingIndex.CompareTo(tb.SiblingIndex);
            }

            ia--;
            ib--;
        }

        // One is an ancestor of the other: the ancestor draws first.
        return ia.CompareTo(ib);
    }

    private int SceneIndex(GameObject obj)
    {
        var loaded = owner.Runtime.Scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (ReferenceEquals(loaded[i], obj.Scene))
            {
                return i;
            }
        }

        return -1;
    }
}
