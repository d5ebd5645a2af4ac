using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Core;

/// <summary>
/// Base of every manager: one live component per manager type and runtime, reached through <see cref="Instance"/>.
/// The per-type state lives in the runtime's services, so a disposed runtime leaves nothing behind for the next one
/// and two runtimes in one process (tests in parallel) never see each other's managers.
/// </summary>
public abstract class BaseManager<T> : Component, IManager
    where T : BaseManager<T>
{
    private static readonly RuntimeScoped<TypeState> States = new(static _ => new TypeState());

    // Set on an instance that a newer one of its type replaced: its destruction is not the type shutting down.
    private bool replaced;

    /// <summary>
    /// Registered at creation, before any hook runs, so a manager is found even by a component whose Awake comes
    /// first in the same scene; and a newer manager is the one found from then on, even before its Awake.
    /// Components are made while their runtime loads a scene, so the current runtime is theirs.
    /// </summary>
    protected BaseManager()
    {
        var state = States.Value;
        state.Registry.Add((T)this);
        state.Instance = null;
    }

    bool IManager.IsReplaced => replaced;

    /// <summary>True once this manager type was destroyed or the application is quitting, until it is activated again.</summary>
    public static bool IsShuttingDown => States.Value.ShuttingDown;

    /// <summary>
    /// The single live manager of this type, or null while the type is shutting down, without a word: the lookup
    /// for code that copes with a missing manager (a display, a button, a behaviour), which is nearly all code.
    /// </summary>
    public static T? Live
    {
        get
        {
            var state = States.Value;
            return state.ShuttingDown ? null : state.Resolve();
        }
    }

    /// <summary>
    /// The single live manager of this type; null, with an error in the log, while the type is shutting down: for
    /// code that has no business running then, so that a call in the wrong phase is seen.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var state = States.Value;
            if (state.ShuttingDown)
            {
                Log.Error("{0} is now shutting down! Returning null", typeof(T).Name);
                return null;
            }

            return state.Resolve();
        }
    }

    private TypeState State => States.For(Runtime);

    /// <summary>An argument-less event of this manager: subscriptions stay in place while the manager shuts down.</summary>
    protected static RuntimeEvent ManagerEvent() => new(ShuttingDownIn);

    /// <summary>An event of this manager with one argument; see <see cref="ManagerEvent()"/>.</summary>
    protected static RuntimeEvent<TArg> ManagerEvent<TArg>() => new(ShuttingDownIn);

    private static bool ShuttingDownIn(Runtime? runtime) => States.For(runtime).ShuttingDown;

    protected override void OnApplicationQuit()
    {
        State.ShuttingDown = true;
    }

    protected override void OnDestroy()
    {
        var state = State;
        state.Registry.Remove((T)this);
        if (ReferenceEquals(state.Instance, this))
        {
            state.Instance = null;
        }

        if (!replaced)
        {
            state.ShuttingDown = true;
            return;
        }

        // The outgoing boot object goes once none of its managers is still in service.
        foreach (var c in GameObject.Components)
        {
            if (!ReferenceEquals(c, this) && !c.IsDestroyed && c is IManager { IsReplaced: false })
            {
                return;
            }
        }

        Runtime.Destroy(GameObject);
    }

    /// <summary>
    /// A manager created while another of its type lives takes its place: the old one goes without marking the
    /// type as shutting down, so a reloaded boot scene starts over as at a fresh launch.
    /// </summary>
    protected override void Awake()
    {
        var state = State;
        var self = (T)this;
        foreach (var old in state.Registry.ToArray())
        {
            if (ReferenceEquals(old, self))
            {
                continue;
            }

            if (!old.IsAlive())
            {
                state.Registry.Remove(old);
                continue;
            }

            old.replaced = true;
            state.Registry.Remove(old);
            old.Runtime.DestroyComponent(old);
        }

        if (!state.Registry.Contains(self))
        {
            state.Registry.Add(self);
        }

        state.Instance = self;
        state.ShuttingDown = false;
    }

    protected override void OnEnable()
    {
        State.ShuttingDown = false;
    }

    /// <summary>Takes this manager's values from the loaded player record; most managers keep nothing in it.</summary>
    public virtual void LoadSavedData(PlayerSave playerData)
    {
    }

    /// <summary>The managers of this type in one runtime, newest last.</summary>
    private sealed class TypeState
    {
        public readonly List<T> Registry = [];
        public bool ShuttingDown;
        public T? Instance;

        public T? Resolve()
        {
            if (!Instance.IsAlive() || Instance!.replaced)
            {
                Instance = FindLive();
            }

            return Instance;
        }

        private T? FindLive()
        {
            for (var i = Registry.Count - 1; i >= 0; i--)
            {
                var m = Registry[i];
                if (!m.replaced && m.IsAlive() && m.GameObject.ActiveInHierarchy)
                {
                    return m;
                }
            }

            return null;
        }
    }
}
