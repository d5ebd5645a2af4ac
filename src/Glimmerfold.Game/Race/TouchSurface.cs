using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Race;

/// <summary>
/// A screen area whose drags and taps are designer events: a drag's beginning (once the press has moved past the
/// UI's drag threshold) and end, and a press released without a drag. The racer's input listens to them.
/// </summary>
public sealed class TouchSurface : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public BoundEvent onDragBegin = new();
    public BoundEvent onDragEnd = new();
    public BoundEvent onPress = new();

    public void OnBeginDrag(PointerEventData eventData) => onDragBegin.Invoke();

    // The UI hands a press's drag to a drag handler; the swipe itself is measured from its beginning to its end.
    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData) => onDragEnd.Invoke();

    public void OnPointerClick(PointerEventData eventData) => onPress.Invoke();
}
