using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Core;

/// <summary>The argument-less form of <see cref="RuntimeEvent{T}"/>.</summary>
/// <remarks>
/// Listener list behind a manager's static event. It belongs to the runtime it was filled in: a new runtime
/// starts with no listeners, so a component that never unsubscribed (its manager was shutting down) cannot be
/// called by the next game. Each listener runs guarded, and raising it allocates nothing.
/// </remarks>
public sealed class RuntimeEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];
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

    public void Add(Action? listener)
    {
        if (listener is null)
        {
            return;
        }

        Sync();
        listeners.Add(listener);
        dirty = true;
    }

    public void Remove(Action? listener)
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

    public void Invoke()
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
                current[i]();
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
