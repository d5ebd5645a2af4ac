using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Core;

/// <summary>
/// Listener list behind a manager's static event. It belongs to the runtime it was filled in: a new runtime
/// starts with no listeners, so a component that never unsubscribed (its manager was shutting down) cannot be
/// called by the next game. Raising it allocates nothing: listeners are read from a snapshot that is rebuilt
/// only after the list changes, which also lets a listener subscribe or unsubscribe while it is being called.
/// </summary>
public abstract class RuntimeListeners<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> listeners = [];
    private TDelegate[] snapshot = [];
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

    public void Add(TDelegate? listener)
    {
        if (listener is null)
        {
            return;
        }

        Sync();
        listeners.Add(listener);
        dirty = true;
    }

    public void Remove(TDelegate? listener)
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

    /// <summary>The listeners to call for one raise.</summary>
    protected TDelegate[] Current()
    {
        Sync();
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }

        return snapshot;
    }

    /// <summary>A failing listener is logged and the raise goes on with the rest.</summary>
    protected static void Report(TDelegate listener, Exception ex) =>
        Log.Error("Exception in a listener of {0}: {1}", listener.Method.Name, ex);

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
