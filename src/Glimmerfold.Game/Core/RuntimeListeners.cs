using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Core;

/// <summary>
/// Listener list behind a manager's static event, kept once per runtime: a new runtime starts with no listeners,
/// so a component that never unsubscribed (its manager was shutting down) cannot be called by the next game, and
/// two runtimes in one process never call each other's listeners. Raising it allocates nothing: listeners are read
/// from a snapshot that is refreshed only after the list changes (in place, unless a raise is walking it), which
/// also lets a listener subscribe or unsubscribe while it is being called.
/// <para>
/// A component subscribes with <see cref="ListenWhileEnabled"/>, once, in Awake; <see cref="Add"/> and
/// <see cref="Remove"/> are for code that is not a component's enabled life (tests, tools).
/// </para>
/// </summary>
public abstract class RuntimeListeners<TDelegate>
    where TDelegate : Delegate
{
    private readonly RuntimeScoped<Listeners> perRuntime = new(static _ => new Listeners());
    private readonly Func<Runtime?, bool>? ownerShuttingDown;

    /// <param name="ownerShuttingDown">
    /// True while the event's owner is going away in that runtime; a component's subscription is then left in place
    /// when the component is disabled (see <see cref="ListenWhileEnabled"/>). Null: the owner never shuts down.
    /// </param>
    protected RuntimeListeners(Func<Runtime?, bool>? ownerShuttingDown)
    {
        this.ownerShuttingDown = ownerShuttingDown;
    }

    /// <summary>Listeners of the current runtime.</summary>
    public int Count => perRuntime.Value.List.Count;

    public void Add(TDelegate? listener) => Add(Runtime.Current, listener);

    public void Remove(TDelegate? listener) => Remove(Runtime.Current, listener);

    /// <summary>
    /// Subscribes <paramref name="listener"/> each time <paramref name="owner"/> is enabled and removes it each time
    /// the owner is disabled (destruction included), for the owner's whole life. Call it once, from Awake. While the
    /// event's owner is shutting down the removal is skipped: the listener list goes with the runtime, and a later
    /// enable does not subscribe the listener a second time.
    /// </summary>
    public void ListenWhileEnabled(Component owner, TDelegate listener) =>
        owner.BindToEnabled(new Subscription(this, listener));

    private void Add(Runtime? runtime, TDelegate? listener)
    {
        if (listener is null)
        {
            return;
        }

        var state = perRuntime.For(runtime);
        state.List.Add(listener);
        state.Dirty = true;

        // The snapshot grows now, while a scene loads its listeners, rather than at the event's first raise in the
        // middle of a run (the first shield after a level made its pooled objectives).
        if (state.Raising == 0)
        {
            state.Current(out _);
        }
    }

    private void Remove(Runtime? runtime, TDelegate? listener)
    {
        if (listener is null)
        {
            return;
        }

        // Like a multicast delegate: removes the last subscription of that listener.
        var state = perRuntime.For(runtime);
        var at = state.List.LastIndexOf(listener);
        if (at >= 0)
        {
            state.List.RemoveAt(at);
            state.Dirty = true;
        }
    }

    /// <summary>Calls <paramref name="call"/> for each listener of the current runtime, each guarded.</summary>
    protected void Raise<TArg>(TArg arg, Action<TDelegate, TArg> call)
    {
        var state = perRuntime.Value;
        var current = state.Current(out var count);
        state.Raising++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var listener = current[i];
                try
                {
                    call(listener, arg);
                }
                catch (Exception ex)
                {
                    Guard.Report(ex, "a manager event listener", listener.Method.DeclaringType?.Name + "." + listener.Method.Name);
                }
            }
        }
        finally
        {
            state.Raising--;
        }
    }

    private sealed class Listeners
    {
        public readonly List<TDelegate> List = [];
        public bool Dirty;
        public int Raising;
        private TDelegate[] snapshot = [];
        private int snapshotCount;

        public TDelegate[] Current(out int count)
        {
            if (Dirty)
            {
                // A raise in progress walks the old array to its end: it gets a new one. Otherwise the array is
                // reused, so subscribing and removing again (a component enabled and disabled) costs nothing.
                if (Raising > 0 || snapshot.Length < List.Count)
                {
                    snapshot = new TDelegate[Math.Max(List.Count, snapshot.Length < List.Count ? snapshot.Length * 2 : snapshot.Length)];
                }
                else
                {
                    Array.Clear(snapshot, List.Count, snapshotCount - Math.Min(snapshotCount, List.Count));
                }

                List.CopyTo(snapshot);
                snapshotCount = List.Count;
                Dirty = false;
            }

            count = snapshotCount;
            return snapshot;
        }
    }

    private sealed class Subscription(RuntimeListeners<TDelegate> source, TDelegate listener) : IEnableBound
    {
        private bool subscribed;

        public void OwnerEnabled(Component owner)
        {
            if (subscribed)
            {
                return;
            }

            source.Add(owner.Runtime, listener);
            subscribed = true;
        }

        public void OwnerDisabled(Component owner)
        {
            if (!subscribed || source.ownerShuttingDown?.Invoke(owner.Runtime) == true)
            {
                return;
            }

            source.Remove(owner.Runtime, listener);
            subscribed = false;
        }
    }
}
