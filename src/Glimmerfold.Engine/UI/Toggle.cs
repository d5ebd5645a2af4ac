/*
 * Flips a bool on each click and mirrors it onto the check mark graphic. Property writes, silent
 * writes and clicks all end in Set, which stores the value before it tells listeners. SyncVisuals,
 * run during the event system's layout pass, catches up when isOn was written directly.
 */
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Engine.UI;

/// <summary>An on/off switch; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Set it through <see cref="IsOn"/> so listeners hear about it.</summary>
    public bool isOn;

    public Graphic? graphic;

    public BoundEvent<bool> onValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            IsOn = !isOn;
        }
    }

    protected internal override void SyncVisuals(bool groupsAllowInteraction)
    {
        base.SyncVisuals(groupsAllowInteraction);
        if (graphic is { IsDestroyed: false } g && g.Enabled != isOn)
        {
            g.Enabled = isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        // An unchanged value stops here, so a listener that writes the same value back starts no
        // loop.
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        if (graphic is { IsDestroyed: false } g)
        {
            g.Enabled = value;
        }

        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }
}
