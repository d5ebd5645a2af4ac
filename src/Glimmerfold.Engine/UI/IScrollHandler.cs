namespace Glimmerfold.Engine.UI;

/// <summary>The mouse wheel turned while the pointer is over this object or a child.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
