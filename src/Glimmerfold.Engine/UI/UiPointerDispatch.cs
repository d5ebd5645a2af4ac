using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Input;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// The pointer half of the event system: finds the topmost raycast target under the pointer in the layout's draw
/// list and turns presses, holds, releases, drags and the wheel into widget events, keeping hover and selection.
/// Each event goes to the first enabled handler on the hit object or its parents.
/// </summary>
public sealed class UiPointerDispatch
{
    private readonly UiLayout layout;
    private readonly List<GameObject> hoverChain = [];
    private readonly List<GameObject> nextHoverChain = [];
    private readonly PointerEventData data = new();

    private bool pressActive;
    private bool pressOnUi;
    private bool eligibleForClick;
    private Component? pressHandler;
    private Component? clickHandler;
    private Component? dragHandler;
    private GameObject? hovered;

    internal UiPointerDispatch(UiLayout layout)
    {
        this.layout = layout;
    }

    /// <summary>Screen pixels a press must travel before it becomes a drag (and stops being a click).</summary>
    public float DragThreshold { get; set; } = UiEventSystem.DefaultDragThreshold;

    /// <summary>True while a press that began on a widget lasts, or while the pointer hovers a raycast target.</summary>
    public bool IsPointerOverUi => (pressActive && pressOnUi) || hovered is not null;

    /// <summary>The topmost raycast target under the pointer after this frame's event pass.</summary>
    public GameObject? HoveredObject => hovered;

    /// <summary>The widget that has the selection (a focused text field), or null.</summary>
    public GameObject? SelectedObject { get; private set; }

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screenPoint)
    {
        var items = layout.DrawList;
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

    /// <summary>Delivers this frame's pointer events; the layout must be current.</summary>
    internal void Dispatch(InputState input)
    {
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
            Press(input, hit, position);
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

    internal void Clear()
    {
        hoverChain.Clear();
        nextHoverChain.Clear();
        pressHandler = clickHandler = dragHandler = null;
        hovered = null;
        SelectedObject = null;
    }

    private void Press(InputState input, GameObject? hit, Vector2 position)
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

        input.PointerOverUi = true;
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
}
