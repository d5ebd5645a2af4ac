namespace Glimmerfold.Engine.UI;

/// <summary>The drag that began on this handler ended (release, or the object went away).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
