using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// The layout half of the event system: keeps the canvases in draw order, reruns size fitters and layout groups
/// where their inputs changed, and builds the frame's draw list, leaving out graphics that their mask hides (rows
/// scrolled out of a list are neither drawn nor hit).
/// </summary>
/// <remarks>
/// The setters of layout fields (rect transforms, texts, layout elements, groups, fitters) and of the hierarchy
/// (children, active flags, components, transforms) report each change to the object's <see cref="UiNode"/>, which
/// lists it here. A pass compares the listed objects' inputs with what it saw last and marks what must lay out
/// again: a size change marks the object and all its parents dirty (their preferred sizes may follow); a move marks
/// the parent when its group owns that position. Only dirty objects rerun their fitter and groups, and a child
/// below them lays out again only when its size moved. Then one walk over the visible tree builds the draw list.
/// What a layout itself moved is compared by the next pass, which is how a list whose row heights follow their
/// widths settles, as it did when everything ran every frame.
/// The walk keeps, for every child, where its subtree lay; a subtree wholly outside its clip that has reported no
/// change since is passed over without visiting it, so a long list costs only the rows in view.
/// </remarks>
public sealed class UiLayout
{
    // Screen pixels a subtree must lie beyond its clip to be passed over, against rounding where the two meet:
    // what touches the clip is visited, and the visit decides as it always has.
    private const float SkipMargin = 1f;

    // Far deeper than any UI tree; only guards the climb that marks entries stale against a link left by a move.
    private const int MaxDepth = 256;

    private const int ListedCapacity = 256;

    private readonly UiEventSystem owner;
    private readonly List<Canvas> canvases = [];
    private readonly List<UiDrawItem> items = [];
    private readonly List<WorldText> worldTexts = [];
    private readonly List<Transform> orderScratchA = [];
    private readonly List<Transform> orderScratchB = [];
    // Room for the changes of a busy screen's pass from the start: a list that grows mid-run allocates in play.
    private readonly List<UiNode> listed = new(ListedCapacity);
    private readonly Comparison<Canvas> canvasOrder;

    // Dirty flags are waiting to be laid out.
    private bool pending = true;

    // Everything lays out again (the text measurer changed, so every text's size may differ).
    private bool relayoutAll = true;

    // This walk follows a layout, so sizes are settled and scroll views may pull their content back in bounds.
    private bool settled;

    // Bumped by every stale mark: a walk that sees it move while inside a subtree does not trust what it found there.
    private long marks;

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

    /// <summary>How many objects the last walk visited; lets tests see that rows outside their clip cost nothing.</summary>
    public int VisitedLastWalk { get; private set; }

    /// <summary>
    /// When set, runs instead of this pass and fills the draw list itself: the benchmarks time the pass this one
    /// replaced on the same frames. Changes reported meanwhile are dropped.
    /// </summary>
    internal Action<UiLayout, List<UiDrawItem>>? ReplacedBy { get; set; }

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
        if (ReplacedBy is { } replacement)
        {
            DropListed();
            replacement(this, items);
            return;
        }

        foreach (var canvas in canvases)
        {
            if (IsWalked(canvas) && canvas.IsRootCanvas && canvas.Size != canvas.LayoutState.LaidOutSize)
            {
                MarkResized(canvas.Transform, canvas.LayoutState);
            }
        }

        DetectListed();
        settled = false;
        if (pending)
        {
            LayOutPending();
            settled = true;
        }

        Walk();
    }

    /// <summary>Lays out every canvas afresh at the next pass.</summary>
    internal void InvalidateAll() => relayoutAll = pending = true;

    /// <summary>Objects are marked to lay out again.</summary>
    internal bool HasPending => pending;

    /// <summary>Reruns fitters and groups where marked, and clears the marks.</summary>
    internal void LayOutPending()
    {
        LayOutDirty();
        pending = relayoutAll = false;
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            pending = true;
        }

        // A canvas switched on (or back on) is compared in full, as if it were new.
        NodeOf(canvas.GameObject).Note(UiChange.Entered);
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
        DropListed();
    }

    /// <summary>Takes a node whose object reported a change; the next pass compares it.</summary>
    internal void List(UiNode node) => listed.Add(node);

    /// <summary>Every entry from the node up to its layer's top no longer tells where that subtree lies.</summary>
    internal void MarkStale(UiNode node)
    {
        marks++;
        var depth = 0;
        for (var n = node; n.Parent is { } p && depth < MaxDepth; n = p, depth++)
        {
            if ((uint)n.Index < (uint)p.Children.Length)
            {
                p.Children[n.Index].Fresh = false;
            }
        }
    }

    /// <summary>Whether a layer is laid out and drawn this pass.</summary>
    private static bool IsWalked(Canvas canvas) =>
        // A scene asked to unload is gone for the player at once; its objects live until the next scene pass,
        // and a closed spinner's dim layer would otherwise swallow the tap that follows it.
        canvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay && canvas.IsSortingRoot && canvas.GameObject.Scene is not { IsUnloading: true };

    private UiNode NodeOf(GameObject obj)
    {
        if (obj.UiNode is { } node && ReferenceEquals(node.Owner, this))
        {
            return node;
        }

        node = new UiNode(this, obj);
        obj.UiNode = node;
        return node;
    }

    private void DropListed()
    {
        foreach (var node in listed)
        {
            node.Pending = UiChange.None;
        }

        listed.Clear();
    }

    /// <summary>Compares the inputs of every object that reported a change, and of whatever came into a tree.</summary>
    private void DetectListed()
    {
        for (var i = 0; i < listed.Count; i++)
        {
            var node = listed[i];
            var change = node.Pending;
            node.Pending = UiChange.None;
            var go = node.Object;

            // An object switched off is compared when it comes back (it reports that).
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }

            var t = go.Transform;
            if ((change & UiChange.Entered) != 0)
            {
                DetectTree(t);
                continue;
            }

            DetectOne(t, node);
            if ((change & UiChange.Children) != 0)
            {
                // Children never met before are compared in full; the others report their own changes.
                for (var c = 0; c < t.ChildCount; c++)
                {
                    var child = t.GetChild(c);
                    if (child.GameObject.UiNode is not { Detected: true } n || !ReferenceEquals(n.Owner, this))
                    {
                        DetectTree(child);
                    }
                }
            }
        }

        listed.Clear();
    }

    private void DetectTree(Transform t)
    {
        var go = t.GameObject;
        if (go.IsDestroyed)
        {
            return;
        }

        if (!go.ActiveSelf)
        {
            // Compared when switched on; its nodes are made now, so that switching on a pooled row or a hidden
            // panel in play allocates nothing.
            Prepare(t);
            return;
        }

        DetectOne(t, NodeOf(go));
        for (var i = 0; i < t.ChildCount; i++)
        {
            DetectTree(t.GetChild(i));
        }
    }

    /// <summary>Gives an object and everything below it a node, with room for an entry per child.</summary>
    private void Prepare(Transform t)
    {
        var node = NodeOf(t.GameObject);
        if (node.Children.Length < t.ChildCount)
        {
            node.Children = new UiChildEntry[t.ChildCount];
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Prepare(t.GetChild(i));
        }
    }

    /// <summary>One object's inputs: its rect transform (or the root canvas's screen rectangle) and layout components.</summary>
    private void DetectOne(Transform t, UiNode node)
    {
        node.Detected = true;
        var components = t.GameObject.Components;
        RectTransform? rt = null;
        Canvas? root = null;
        var inputsChanged = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    rt ??= r;
                    break;
                case Canvas { Enabled: true, IsDestroyed: false } c when root is null && c.IsRootCanvas:
                    root = c;
                    break;
                case ILayoutInput input:
                    inputsChanged |= input.LayoutInputsChanged();
                    break;
            }
        }

        if (root is not null)
        {
            Detect(t, root.LayoutState, null, inputsChanged);
        }
        else if (rt is not null)
        {
            Detect(t, rt.LayoutState, rt, inputsChanged);
        }
    }

    /// <summary>Visits every layer's visible tree and lists the graphics to draw.</summary>
    private void Walk()
    {
        items.Clear();
        VisitedLastWalk = 0;
        foreach (var canvas in canvases)
        {
            if (!IsWalked(canvas))
            {
                continue;
            }

            var scale = canvas.ScaleFactor;
            var t = canvas.Transform;
            if (canvas.IsRootCanvas)
            {
                var size = canvas.Size;
                Visit(t, Matrix3x2.Identity, new UiRect(0f, 0f, size.X, size.Y), UiDrawContext.Root, scale, canvas, null, 0);
                continue;
            }

            // A nested canvas with its own sort order: placed by its parents, faded by their groups.
            if (t.Parent is null)
            {
                continue;
            }

            RectTransform.Resolve(t.Parent, out var pm, out var pr, out var rootCanvas);
            Visit(t, pm, pr, UiDrawContext.InheritedFrom(t.Parent), rootCanvas?.ScaleFactor ?? scale, canvas, null, 0);
        }
    }

    /// <summary>
    /// One object and the children whose subtrees may show. Its components are scanned once for placement and once
    /// for what it draws. Returns where the subtree places its rectangles, in the parent's coordinates.
    /// </summary>
    private UiExtent Visit(Transform t, Matrix3x2 parentMatrix, UiRect parentRect, UiDrawContext ctx, float scale, Canvas? layer, UiNode? parentNode, int index)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return UiExtent.None;
        }

        VisitedLastWalk++;
        var components = go.Components;
        var count = components.Count;
        RectTransform? rt = null;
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
                    return UiExtent.Unbounded;
                case CanvasGroup or RectMask2D:
                    shapesContext = true;
                    break;
            }
        }

        Matrix3x2 local;
        Matrix3x2 m;
        UiRect rect;
        var isRoot = layer is { } l && ReferenceEquals(l.Transform, t) && l.IsRootCanvas;
        if (isRoot || rt is null)
        {
            // The root fills the screen; an object without a rectangle of its own takes its parent's.
            local = Matrix3x2.Identity;
            m = parentMatrix;
            rect = parentRect;
        }
        else
        {
            rt.Compute(parentRect, out var pivotPos, out rect);
            local = RectTransform.LocalMatrix(t, pivotPos);
            m = local * parentMatrix;
        }

        var toScreen = m * Matrix3x2.CreateScale(scale);
        if (shapesContext)
        {
            ApplyContext(components, rect, toScreen, ref ctx);
        }

        var hasScroll = Present(components, rect, toScreen, ctx, settled);
        var node = NodeOf(go);
        node.Parent = parentNode;
        node.Index = index;
        var extent = UiExtent.Of(rect, hasScroll);
        var childCount = t.ChildCount;
        if (childCount > 0)
        {
            extent = extent.Union(VisitChildren(t, node, m, rect, toScreen, ctx, scale, layer));
        }

        return extent.Through(local);
    }

    /// <summary>
    /// Lists the object's graphics that show, tells its widgets what the groups above allow and, after a layout,
    /// pulls its scroll view's content back in bounds; true when it has a scroll view.
    /// </summary>
    internal bool Present(IReadOnlyList<Component> components, UiRect rect, Matrix3x2 toScreen, in UiDrawContext ctx, bool afterLayout)
    {
        var hasScroll = false;
        for (var i = 0; i < components.Count; i++)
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
                case ScrollRect { Enabled: true } scroll:
                    hasScroll = true;
                    if (afterLayout)
                    {
                        scroll.Clamp();
                    }

                    break;
            }
        }

        return hasScroll;
    }

    /// <summary>
    /// The children in order, passing over those whose subtree lies wholly outside the clip and has not changed
    /// since the walk last went through it; returns the union of their extents, in this object's coordinates.
    /// </summary>
    private UiExtent VisitChildren(Transform t, UiNode node, Matrix3x2 m, UiRect rect, Matrix3x2 toScreen, UiDrawContext ctx, float scale, Canvas? layer)
    {
        var childCount = t.ChildCount;
        var known = node.ChildrenVersion == t.ChildrenVersion && node.ChildrenRect == rect && node.ChildrenInteractable == ctx.Interactable
            && node.Children.Length >= childCount;
        if (!known)
        {
            if (node.Children.Length < childCount)
            {
                node.Children = new UiChildEntry[childCount];
            }

            node.ChildrenVersion = t.ChildrenVersion;
            node.ChildrenRect = rect;
            node.ChildrenInteractable = ctx.Interactable;
        }

        var extent = UiExtent.None;
        var entries = node.Children;
        for (var i = 0; i < childCount; i++)
        {
            if (known && CanPassOver(entries[i], toScreen, ctx))
            {
                extent = extent.Union(entries[i].Extent);
                continue;
            }

            // A change reported while the walk is inside (a scroll view pulled back in bounds) leaves the entry stale.
            var before = marks;
            var child = Visit(t.GetChild(i), m, rect, ctx, scale, layer, node, i);
            entries[i] = new UiChildEntry { Extent = child, Fresh = marks == before };
            extent = extent.Union(child);
        }

        return extent;
    }

    /// <summary>Whether a child's subtree is known to lie wholly outside the clip, so the walk need not go in.</summary>
    private bool CanPassOver(in UiChildEntry entry, Matrix3x2 toScreen, in UiDrawContext ctx)
    {
        var e = entry.Extent;
        if (!entry.Fresh || e.Always)
        {
            return false;
        }

        if (e.Empty)
        {
            return true;
        }

        // A scroll view below is pulled back in bounds after every layout, seen or not.
        if (!ctx.Clipped || (settled && e.HasScroll))
        {
            return false;
        }

        var clip = ctx.Clip;
        if (clip.Width <= 0f || clip.Height <= 0f)
        {
            return true;
        }

        var b = RectTransform.Bounds(e.Bounds, toScreen);
        return b.XMax < clip.XMin - SkipMargin || b.XMin > clip.XMax + SkipMargin || b.YMax < clip.YMin - SkipMargin || b.YMin > clip.YMax + SkipMargin;
    }

    /// <summary>The fades and clips an object's groups and masks give everything below it.</summary>
    internal static void ApplyContext(IReadOnlyList<Component> components, UiRect rect, Matrix3x2 toScreen, ref UiDrawContext ctx)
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

    /// <summary>Compares an object's layout inputs with those the pass saw last and marks what must lay out again.</summary>
    internal void Detect(Transform t, UiLayoutState state, RectTransform? rt, bool inputsChanged)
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
            // other move (a scrolled list's content) needs no layout: the walk draws it where it is.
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
    internal void MarkResized(Transform t, UiLayoutState state)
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

    /// <summary>Reruns fitters and groups top-down where the comparison marked them, in each layer.</summary>
    private void LayOutDirty()
    {
        foreach (var canvas in canvases)
        {
            if (!IsWalked(canvas))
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
