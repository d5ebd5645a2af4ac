using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// Lays out every enabled canvas, keeps the frame's list of graphics in draw order, and turns the pointer into
/// widget events before any update hook runs. The topmost raycast target under the pointer wins: higher canvas
/// sort order first, then whatever is drawn later (later in the hierarchy). Each event goes to the first handler
/// on the hit object or its parents. A press that starts on a widget sets <see cref="Input.InputState.PointerOverUi"/>
/// for the whole press, so the play field ignores it.
/// </summary>
public sealed class UiEventSystem : RuntimeSystem
{
    public const float DefaultDragThreshold = 10f;

    private readonly List<Canvas> canvases = [];
    private readonly List<UiDrawItem> items = [];
    private readonly List<WorldText> worldTexts = [];
    private readonly List<GameObject> hoverChain = [];
    private readonly List<GameObject> nextHoverChain = [];
    private readonly List<Transform> orderScratchA = [];
    private readonly List<Transform> orderScratchB = [];
    private readonly PointerEventData data = new();
    private readonly Comparison<Canvas> canvasOrder;

    private bool pressActive;
    private bool pressOnUi;
    private bool eligibleForClick;
    private Component? pressHandler;
    private Component? clickHandler;
    private Component? dragHandler;
    private GameObject? hovered;

    public UiEventSystem()
    {
        canvasOrder = CompareCanvases;
    }

    /// <summary>Screen pixels a press must travel before it becomes a drag (and stops being a click).</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>Used for wrapping and preferred sizes; the window backend installs one that knows the real glyphs.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>True while a press that began on a widget lasts, or while the pointer hovers a raycast target.</summary>
    public bool IsPointerOverUi => (pressActive && pressOnUi) || hovered is not null;

    /// <summary>The topmost raycast target under the pointer after this frame's event pass.</summary>
    public GameObject? HoveredObject => hovered;

    /// <summary>The widget that has the selection (a focused text field), or null.</summary>
    public GameObject? SelectedObject { get; private set; }

    /// <summary>This frame's graphics in draw order (first drawn first).</summary>
    public IReadOnlyList<UiDrawItem> DrawList => items;

    /// <summary>Enabled world-space texts, in the order they were enabled.</summary>
    public IReadOnlyList<WorldText> WorldTexts => worldTexts;

    /// <summary>The canvases that draw as their own layer, in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The runtime's event system, added on first use when the runtime was built without one.</summary>
    public static UiEventSystem For(Runtime runtime) => runtime.GetSystem<UiEventSystem>() ?? runtime.AddSystem(new UiEventSystem());

    /// <summary>
    /// Centre of the object's rectangle in screen pixels, for scripts that click a widget by name. Inside a
    /// clipping area (a scroll view) it is the centre of the visible part; null when the object is inactive, not a
    /// UI object, or scrolled entirely out of view.
    /// </summary>
    public static Vector2? FindScreenPosition(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return null;
        }

        var rt = obj.GetComponent<RectTransform>();
        if (rt is null)
        {
            return null;
        }

        For(obj.Runtime).UpdateLayout();
        var rect = rt.ScreenRect;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<RectMask2D>();
            var maskRect = mask is { Enabled: true } ? t.GameObject.GetComponent<RectTransform>() : null;
            if (maskRect is not null)
            {
                rect = rect.Intersect(maskRect.ScreenRect);
                if (rect.Width <= 0f || rect.Height <= 0f)
                {
                    return null;
                }
            }
        }

        return rect.Center;
    }

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screenPoint)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.Graphic.raycastTarget || !item.BlocksRaycasts)
            {
                continue;
            }

            if (item.Clipped && !item.ClipRect.Contains(screenPoint))
            {
                continue;
            }

            if (Matrix3x2.Invert(item.LocalToScreen, out var inverse) && item.Rect.Contains(Vector2.Transform(screenPoint, inverse)))
            {
                return item.Graphic;
            }
        }

        return null;
    }

    public GameObject? Raycast(Vector2 screenPoint) => RaycastGraphic(screenPoint)?.GameObject;

    /// <summary>Gives the selection to <paramref name="obj"/> (null clears it), telling the old and new holders.</summary>
    public void SetSelected(GameObject? obj)
    {
        if (ReferenceEquals(obj, SelectedObject))
        {
            return;
        }

        var old = SelectedObject;
        SelectedObject = obj;
        if (old is not null && !old.IsDestroyed)
        {
            ForEachOn<IDeselectHandler>(old, static (h, _) => h.OnDeselect());
        }

        if (obj is not null)
        {
            ForEachOn<ISelectHandler>(obj, static (h, _) => h.OnSelect());
        }
    }

    /// <summary>
    /// Applies size fitters and layout groups and rebuilds the draw list from the current state. Runs before the
    /// pointer is handled each frame and again when the frame is drawn; call it to read positions mid-frame.
    /// </summary>
    public void UpdateLayout()
    {
        items.Clear();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                canvases.RemoveAt(i);
            }
        }

        canvases.Sort(canvasOrder);
        foreach (var canvas in canvases)
        {
            if (canvas.renderMode != CanvasRenderMode.ScreenSpaceOverlay || !canvas.IsSortingRoot)
            {
                continue;
            }

            var scale = canvas.ScaleFactor;
            var t = canvas.Transform;
            if (canvas.IsRootCanvas)
            {
                var size = canvas.Size;
                VisitChildrenOf(t, Matrix3x2.Identity, new UiRect(0f, 0f, size.X, size.Y), Context.Root, scale, canvas);
                continue;
            }

            // A nested canvas with its own sort order: placed by its parents, faded by their groups.
            if (t.Parent is null)
            {
                continue;
            }

            RectTransform.Resolve(t.Parent, out var pm, out var pr, out var rootCanvas);
            Visit(t, pm, pr, InheritedContext(t.Parent), rootCanvas?.ScaleFactor ?? scale, canvas);
        }
    }

    protected internal override void EarlyUpdate()
    {
        UpdateLayout();
        var input = Runtime.Input;
        var position = input.PointerPosition;
        var hit = Raycast(position);
        data.Position = position;
        data.Delta = input.PointerDelta;
        data.Button = 0;
        data.CurrentTarget = hit;
        data.ScrollDelta = input.ScrollDelta;

        UpdateHover(hit);

        if (input.GetMouseButtonDown(0))
        {
            Press(hit, position);
        }
        else if (pressActive && input.GetMouseButton(0))
        {
            Hold(position);
        }
        else if (pressActive && !input.GetMouseButton(0))
        {
            Release(hit);
        }

        if (input.ScrollDelta != 0f && hit is not null)
        {
            var (scroll, _) = FindHandler<IScrollHandler>(hit);
            if (scroll is not null)
            {
                Deliver(scroll, static (h, d) => h.OnScroll(d));
            }
        }

        if (pressActive && pressOnUi)
        {
            input.PointerOverUi = true;
        }
    }

    public override void Dispose()
    {
        canvases.Clear();
        items.Clear();
        worldTexts.Clear();
        hoverChain.Clear();
        nextHoverChain.Clear();
        pressHandler = clickHandler = dragHandler = null;
        hovered = null;
        SelectedObject = null;
        TextMeasurer = ApproximateTextMeasurer.Instance;
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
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

    private void Press(GameObject? hit, Vector2 position)
    {
        pressActive = true;
        pressOnUi = hit is not null;
        eligibleForClick = pressOnUi;
        data.PressPosition = position;
        data.Dragging = false;
        data.PressTarget = null;
        pressHandler = clickHandler = dragHandler = null;

        // A press anywhere else takes the selection away (a text field ends its edit).
        GameObject? selectable = null;
        if (hit is not null)
        {
            selectable = FindHandler<ISelectHandler>(hit).Owner?.GameObject;
        }

        SetSelected(selectable);

        if (hit is null)
        {
            return;
        }

        Runtime.Input.PointerOverUi = true;
        var (down, downOwner) = FindHandler<IPointerDownHandler>(hit);
        clickHandler = FindHandler<IPointerClickHandler>(hit).Owner;
        dragHandler = FindHandler<IDragHandler>(hit).Owner;
        pressHandler = downOwner;
        data.PressTarget = (downOwner ?? clickHandler)?.GameObject;
        if (down is not null)
        {
            Deliver(down, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void Hold(Vector2 position)
    {
        if (!pressOnUi)
        {
            return;
        }

        if (!data.Dragging)
        {
            if (Vector2.Distance(position, data.PressPosition) < DragThreshold)
            {
                return;
            }

            data.Dragging = true;
            if (dragHandler is not null && !ReferenceEquals(dragHandler, clickHandler))
            {
                // Dragging a list by one of its buttons must not press that button.
                eligibleForClick = false;
            }

            if (Alive(dragHandler) is IBeginDragHandler begin)
            {
                Deliver(begin, static (h, d) => h.OnBeginDrag(d));
            }
        }

        if (data.Delta != Vector2.Zero && Alive(dragHandler) is IDragHandler drag)
        {
            Deliver(drag, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(GameObject? hit)
    {
        pressActive = false;
        if (!pressOnUi)
        {
            return;
        }

        if (Alive(pressHandler) is IPointerUpHandler up)
        {
            Deliver(up, static (h, d) => h.OnPointerUp(d));
        }

        if (eligibleForClick && clickHandler is not null && hit is not null
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hit).Owner, clickHandler)
            && Alive(clickHandler) is IPointerClickHandler click)
        {
            Deliver(click, static (h, d) => h.OnPointerClick(d));
        }

        if (data.Dragging && Alive(dragHandler) is IEndDragHandler end)
        {
            Deliver(end, static (h, d) => h.OnEndDrag(d));
        }

        data.Dragging = false;
        pressHandler = clickHandler = dragHandler = null;
    }

    private void UpdateHover(GameObject? hit)
    {
        if (ReferenceEquals(hit, hovered))
        {
            return;
        }

        hovered = hit;
        nextHoverChain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            nextHoverChain.Add(t.GameObject);
        }

        foreach (var old in hoverChain)
        {
            if (!old.IsDestroyed && !nextHoverChain.Contains(old))
            {
                ForEachOn<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
            }
        }

        foreach (var now in nextHoverChain)
        {
            if (!hoverChain.Contains(now))
            {
                ForEachOn<IPointerEnterHandler>(now, static (h, d) => h.OnPointerEnter(d));
            }
        }

        hoverChain.Clear();
        hoverChain.AddRange(nextHoverChain);
    }

    private static Component? Alive(Component? c) => c is { IsActiveAndEnabled: true } ? c : null;

    /// <summary>The first enabled component implementing <typeparamref name="T"/> on the object or its parents.</summary>
    private static (T? Handler, Component? Owner) FindHandler<T>(GameObject start)
        where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    return (handler, components[i]);
                }
            }
        }

        return (null, null);
    }

    private void ForEachOn<T>(GameObject obj, Action<T, PointerEventData> call)
        where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                Deliver(handler, call);
            }
        }
    }

    private void Deliver<T>(T handler, Action<T, PointerEventData> call)
    {
        try
        {
            call(handler, data);
        }
        catch (Exception ex)
        {
            var where = handler is Component c ? c.GameObject?.Path ?? "?" : "?";
            Log.Error("{0} in {1} UI event on {2}: {3}", ex.GetType().Name, handler?.GetType().Name, where, ex);
        }
    }

    private void VisitChildrenOf(Transform t, Matrix3x2 m, UiRect rect, Context ctx, float scale, Canvas canvas)
    {
        ApplyObject(t, m, rect, ref ctx, scale, canvas);
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!IsSeparateLayer(child))
            {
                Visit(child, m, rect, ctx, scale, canvas);
            }
        }
    }

    private void Visit(Transform t, Matrix3x2 parentMatrix, UiRect parentRect, Context ctx, float scale, Canvas canvas)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        Matrix3x2 m;
        UiRect rect;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null)
        {
            m = parentMatrix;
            rect = parentRect;
        }
        else
        {
            var fitter = go.GetComponent<ContentSizeFitter>();
            if (fitter is { Enabled: true })
            {
                fitter.Fit(rt, parentRect);
            }

            rt.Compute(parentRect, out var pivotPos, out rect);
            m = RectTransform.LocalMatrix(t, pivotPos) * parentMatrix;
        }

        VisitChildrenOf(t, m, rect, ctx, scale, canvas);
    }

    /// <summary>Groups, masks, layout and graphics of one object, before its children.</summary>
    private void ApplyObject(Transform t, Matrix3x2 m, UiRect rect, ref Context ctx, float scale, Canvas canvas)
    {
        var components = t.GameObject.Components;
        var toScreen = m * Matrix3x2.CreateScale(scale);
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
                case LayoutGroup { Enabled: true, IsDestroyed: false } layout:
                    layout.Arrange(rect);
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c is Selectable selectable)
            {
                selectable.SyncVisuals(ctx.Interactable);
            }

            if (c is ScrollRect scroll && c.Enabled)
            {
                scroll.Clamp();
            }

            if (c is Graphic { Enabled: true } g)
            {
                items.Add(new UiDrawItem(g, toScreen, rect, ctx.Clipped, ctx.Clip, ctx.Alpha, ctx.BlocksRaycasts));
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

    private static Context InheritedContext(Transform from)
    {
        var ctx = Context.Root;
        var groupsDone = false;
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (!groupsDone && components[i] is CanvasGroup { Enabled: true } g)
                {
                    ctx = ctx.With(g, fromBelow: true);
                    groupsDone = g.ignoreParentGroups;
                }
                else if (components[i] is RectMask2D { Enabled: true })
                {
                    var rt = t.GameObject.GetComponent<RectTransform>();
                    if (rt is not null)
                    {
                        ctx = ctx.ClipTo(rt.ScreenRect);
                    }
                }
            }
        }

        return ctx;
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
        var loaded = Runtime.Scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (ReferenceEquals(loaded[i], obj.Scene))
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct Context(float Alpha, bool Interactable, bool BlocksRaycasts, bool Clipped, UiRect Clip)
    {
        public static Context Root => new(1f, true, true, false, default);

        public Context With(CanvasGroup group, bool fromBelow = false)
        {
            if (group.ignoreParentGroups && !fromBelow)
            {
                return this with { Alpha = group.Alpha, Interactable = group.interactable, BlocksRaycasts = group.blocksRaycasts };
            }

            return this with
            {
                Alpha = Alpha * group.Alpha,
                Interactable = Interactable && group.interactable,
                BlocksRaycasts = BlocksRaycasts && group.blocksRaycasts,
            };
        }

        public Context ClipTo(UiRect screenRect) =>
            this with { Clipped = true, Clip = Clipped ? Clip.Intersect(screenRect) : screenRect };
    }
}
