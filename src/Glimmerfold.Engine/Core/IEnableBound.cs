namespace Glimmerfold.Engine.Core;

/// <summary>
/// Something that lives with a component's enabled state (a subscription, for one): bound once with
/// <see cref="Component.BindToEnabled"/>, it is enabled just before the component's OnEnable and disabled just after
/// its OnDisable, every time, including the disable that comes with the component's destruction.
/// </summary>
public interface IEnableBound
{
    void OwnerEnabled(Component owner);

    void OwnerDisabled(Component owner);
}
