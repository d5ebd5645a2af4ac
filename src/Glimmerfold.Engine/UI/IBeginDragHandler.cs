namespace Glimmerfold.Engine.UI;

/// <summary>A press on this handler moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
