using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Core;

/// <summary>
/// Listener list behind a manager's static event. It belongs to the runtime it was filled in: a new runtime
/// starts with no listeners, so a component that never unsubscribed (its manager was shutting down) cannot be
/// called by the next game. Each listener runs guarded, and raising it allocates nothing.
/// </summary>
public sealed class RuntimeEvent<T>
{
    private readonly List<Action<T>> listeners = [];
    private Action<T>[] snapshot = [];
    private bool dirty;
    private Runtime? owner;

    public int Count
    {
        get
        {
            Sync();
            return listeners.Count;
        }
    }

    public void Add(Action<T>? listener)
    {
        if (listener is null)
        {
            return;
        }

        Sync();
        listeners.Add(listener);
        dirty = true;
    }

    public void Remove(Action<T>? listener)
    {
        if (listener is null)
        {
            return;
        }

        Sync();
        // Like a multicast delegate: removes the last subscription of that listener.
        var at = listeners.LastIndexOf(listener);
        if (at >= 0)
        {
            listeners.RemoveAt(at);
            dirty = true;
        }
    }

    public void Invoke(T value)
    {
        Sync();
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }

        var current = snapshot;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception ex)
            {
                Log.Error("Exception in a listener of {0}: {1}", current[i].Method.Name, ex);
            }
        }
    }

    private void Sync()
    {
        var rt = Runtime.Current;
        if (!ReferenceEquals(owner, rt))
        {
            owner = rt;
            listeners.Clear();
            snapshot = [];
            dirty = false;
        }
    }
}
