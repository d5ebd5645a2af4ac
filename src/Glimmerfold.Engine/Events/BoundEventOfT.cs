/*
 * Raises an event with one argument, running the scene-data actions first and then the code
 * listeners; a listener that throws is reported and the rest still run.
 */
namespace Glimmerfold.Engine.Events;

/// <summary>A designer-bound event with one argument; scene-data listeners may take it ("dynamic") or a constant.</summary>
public class BoundEvent<T> : IBoundEvent
{
    /// <summary>
    /// Replaced whole on each change, so a running Invoke keeps looping over the array it started
    /// with.
    /// </summary>
    private Action<T>[] codeListeners = [];

    public List<BoundAction> Actions { get; } = [];

    public int ListenerCount => codeListeners.Length + Actions.Count;

    public void AddListener(Action<T> listener) => codeListeners = [.. codeListeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        // Finds the first equal delegate: removing a from [a, b, a] leaves [b, a].
        var i = Array.IndexOf(codeListeners, listener);
        if (i >= 0)
        {
            codeListeners = [.. codeListeners.AsSpan(0, i), .. codeListeners.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => codeListeners = [];

    public void Invoke(T value)
    {
        var count = Actions.Count;
        // Actions appended during the run wait for the next call; the second test stops the index
        // passing the end if the list shrinks.
        for (var i = 0; i < count && i < Actions.Count; i++)
        {
            Actions[i].Invoke(value);
        }

        foreach (var l in codeListeners)
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                Core.Guard.Report(ex, "an event listener", l.Method.DeclaringType?.Name + "." + l.Method.Name);
            }
        }
    }
}
