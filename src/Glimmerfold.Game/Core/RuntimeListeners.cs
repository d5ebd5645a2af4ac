using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Core;

/// <summary>
/// Listener list behind a manager's static event, kept once per runtime: a new runtime starts with no listeners,
/// so a component that never unsubscribed (its manager was shutting down) cannot be called by the next game, and
/// two runtimes in one process never call each other's listeners. Raising it allocates nothing: listeners are read
/// from a snapshot that is rebuilt only after the list changes, which also lets a listener subscribe or unsubscribe
/// while it is being called. Hold it in a static readonly field of the manager.
/// </summary>
public abstract class RuntimeListeners<TDelegate>
    where TDelegate : Delegate
{
    private readonly RuntimeScoped<Listeners> perRuntime = new(static _ => new Listeners());

    /// <summary>Listeners of the current runtime.</summary>
    public int Count => perRuntime.Value.List.Count;

    public void Add(TDelegate? listener)
    {
        if (listener is null)
        {
            return;
        }

        var state = perRuntime.Value;
        state.List.Add(listener);
        state.Dirty = true;
    }

    public void Remove(TDelegate? listener)
    {
        if (listener is null)
        {
            return;
        }

        // Like a multicast delegate: removes the last subscription of that listener.
        var state = perRuntime.Value;
        var at = state.List.LastIndexOf(listener);
        if (at >= 0)
        {
            state.List.RemoveAt(at);
            state.Dirty = true;
        }
    }

    /// <summary>The listeners to call for one raise.</summary>
    protected TDelegate[] Current()
    {
        var state = perRuntime.Value;
        if (state.Dirty)
        {
            state.Snapshot = state.List.ToArray();
            state.Dirty = false;
        }

        return state.Snapshot;
    }

    /// <summary>A failing listener is logged and the raise goes on with the rest.</summary>
    protected static void Report(TDelegate listener, Exception ex) =>
        Guard.Report(ex, "a manager event listener", listener.Method.DeclaringType?.Name + "." + listener.Method.Name);

    private sealed class Listeners
    {
        public readonly List<TDelegate> List = [];
        public TDelegate[] Snapshot = [];
        public bool Dirty;
    }
}
