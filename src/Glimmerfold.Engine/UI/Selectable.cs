using System.Diagnostics.CodeAnalysis;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// A widget the player operates. It tints its <see cref="targetGraphic"/> by state: normal, highlighted while
/// hovered, pressed while held, disabled when not <see cref="IsInteractable"/>. A disabled widget still takes
/// the pointer (it does not let clicks through to what lies behind it); it just does nothing.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>A change is shown (as the disabled tint) by the next UI pass, on screen or not.</summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public bool interactable { get; set => LayoutField.Set(this, ref field, value, UiChange.State); } = true;

    /// <summary>The graphic tinted by state; the first graphic on the object when left empty.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;

    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);

    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool groupsAllow = true;
    private bool pointerInside;
    private bool pointerDown;

    /// <summary>Interactable itself, enabled, and not in a canvas group that forbids interaction.</summary>
    public bool IsInteractable => interactable && groupsAllow && IsActiveAndEnabled;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : pointerDown ? SelectionState.Pressed
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public Graphic? TargetGraphic
    {
        get
        {
            if (targetGraphic is null || targetGraphic.IsDestroyed)
            {
                targetGraphic = GetComponent<Graphic>();
            }

            return targetGraphic;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        ApplyTint();
    }

    /// <summary>Called by the UI pass each frame with what the enclosing canvas groups allow.</summary>
    protected internal virtual void SyncVisuals(bool groupsAllowInteraction)
    {
        groupsAllow = groupsAllowInteraction;
        ApplyTint();
    }

    protected override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        var g = TargetGraphic;
        if (g is null)
        {
            return;
        }

        g.StateTint = State switch
        {
            SelectionState.Disabled => disabledColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Highlighted => highlightedColor,
            _ => normalColor,
        };
    }
}
