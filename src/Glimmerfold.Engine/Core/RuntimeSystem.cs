namespace Glimmerfold.Engine.Core;

/// <summary>
/// An engine facility that takes part in the frame (physics, tweens, UI events, audio). Systems run in
/// ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class RuntimeSystem : IDisposable
{
    public Runtime Runtime { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Once, when the system joins its runtime (<see cref="Runtime"/> is set), before any frame it runs in.</summary>
    protected internal virtual void OnAdded()
    {
    }

    /// <summary>After input is read, before any update hook (UI pointer events are dispatched here).</summary>
    protected internal virtual void EarlyUpdate()
    {
    }

    /// <summary>Once per physics step, after the components' FixedUpdate.</summary>
    protected internal virtual void FixedStep(float dt)
    {
    }

    /// <summary>After the Update hooks and sequences.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>After the LateUpdate hooks.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>After destroyed objects are gone, last in the frame.</summary>
    protected internal virtual void EndFrame()
    {
    }

    public virtual void Dispose()
    {
    }
}
