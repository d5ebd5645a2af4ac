namespace Glimmerfold.Engine.UI;

/// <summary>Press and release both on this handler, without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
