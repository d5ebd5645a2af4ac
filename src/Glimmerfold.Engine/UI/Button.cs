using Glimmerfold.Engine.Events;

namespace Glimmerfold.Engine.UI;

/// <summary>Invokes <see cref="onClick"/> when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public BoundEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Acts as a click would (ignored when not interactable).</summary>
    public void Press()
    {
        if (IsInteractable)
        {
            onClick.Invoke();
        }
    }
}
