namespace Glimmerfold.Engine.Events;

/// <summary>
/// An event whose listeners are set in scene data (target object, component type, method, optional constant
/// argument) and may also be added in code. Every listener runs guarded: one failing listener does not stop the rest.
/// </summary>
public class BoundEvent : IBoundEvent
{
    private readonly List<Action> codeListeners = [];

    /// <summary>Listeners from scene data, in authored order.</summary>
    public List<BoundAction> Actions { get; } = [];

    public void AddListener(Action listener) => codeListeners.Add(listener);

    public void RemoveListener(Action listener) => codeListeners.Remove(listener);

    public void RemoveAllListeners() => codeListeners.Clear();

    public int ListenerCount => codeListeners.Count + Actions.Count;

    public void Invoke()
    {
        foreach (var a in Actions)
        {
            a.Invoke(null, false);
        }

        foreach (var l in codeListeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Diagnostics.Log.Error("Exception in an event listener: {0}", ex);
            }
        }
    }
}
