namespace Glimmerfold.Engine.Events;

/// <summary>
/// An event whose listeners are set in scene data (target object, component type, method, optional constant
/// argument) and may also be added in code. Every listener runs guarded: one failing listener does not stop the rest.
/// Listeners added or removed while the event runs take effect from the next call.
/// </summary>
public class BoundEvent : IBoundEvent
{
    private Action[] codeListeners = [];

    /// <summary>Listeners from scene data, in authored order.</summary>
    public List<BoundAction> Actions { get; } = [];

    public int ListenerCount => codeListeners.Length + Actions.Count;

    // Copy on write: subscribing is rare, raising is frequent and must not allocate.
    public void AddListener(Action listener) => codeListeners = [.. codeListeners, listener];

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(codeListeners, listener);
        if (i >= 0)
        {
            codeListeners = [.. codeListeners.AsSpan(0, i), .. codeListeners.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => codeListeners = [];

    public void Invoke()
    {
        var count = Actions.Count;
        for (var i = 0; i < count && i < Actions.Count; i++)
        {
            Actions[i].Invoke();
        }

        foreach (var l in codeListeners)
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Core.Guard.Report(ex, "an event listener", l.Method.DeclaringType?.Name + "." + l.Method.Name);
            }
        }
    }
}
