namespace Glimmerfold.Engine.Events;

/// <summary>A designer-bound event with one argument; scene-data listeners may take it ("dynamic") or a constant.</summary>
public class BoundEvent<T> : IBoundEvent
{
    private readonly List<Action<T>> codeListeners = [];

    public List<BoundAction> Actions { get; } = [];

    public void AddListener(Action<T> listener) => codeListeners.Add(listener);

    public void RemoveListener(Action<T> listener) => codeListeners.Remove(listener);

    public void RemoveAllListeners() => codeListeners.Clear();

    public int ListenerCount => codeListeners.Count + Actions.Count;

    public void Invoke(T value)
    {
        foreach (var a in Actions)
        {
            a.Invoke(value, true);
        }

        foreach (var l in codeListeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                Diagnostics.Log.Error("Exception in an event listener: {0}", ex);
            }
        }
    }
}
