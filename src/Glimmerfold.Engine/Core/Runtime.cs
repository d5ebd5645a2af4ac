using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Engine.Core;

/// <summary>
/// One running game world: its objects, scenes, time, input, sequences, systems and services, stepped one frame at
/// a time by a host. Everything of one game run lives here, so several runtimes may live in one process, each
/// stepped on its own thread; disposing one clears every trace of it.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    // Per thread: static game code (a manager's Instance, a static event) finds the runtime it runs in, and two
    // runtimes stepped on two threads never see each other. Not an AsyncLocal: setting one allocates, every frame.
    [ThreadStatic]
    private static Runtime? current;

    private readonly List<RuntimeSystem> systems = [];
    private readonly SlotList<Component> updaters = new(static c => ref c.updateSlot);
    private readonly SlotList<Component> fixedUpdaters = new(static c => ref c.fixedSlot);
    private readonly SlotList<Component> lateUpdaters = new(static c => ref c.lateSlot);
    private readonly ObjectLifecycle lifecycle;

    // Phases walk this copy: a system added during a phase (services start lazily) joins from the next phase on,
    // instead of shifting the list under the loop or breaking its enumerator.
    private RuntimeSystem[] systemPass = [];

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        LogSinks = new LogSinks(Options.LogSinks);
        Services = new RuntimeServices();
        Options.SeedServices(Services);
        Time = new GameTime();
        Input = new InputState();
        Random = new GameRandom(Options.RandomSeed);
        Scenes = new SceneManager(this);
        Sequences = new SequenceScheduler(this);
        lifecycle = new ObjectLifecycle(this);

        // The thread that makes a runtime is the one that drives it, until another runtime is made or entered there.
        current = this;
    }

    /// <summary>
    /// The runtime this thread is stepping, loading or disposing, else the one last made (or entered) on this thread;
    /// null when there is none, or when that one was disposed meanwhile (from another thread). Prefer a component's
    /// own <see cref="Component.Runtime"/>: this is for static code.
    /// </summary>
    public static Runtime? Current => current is { IsDisposed: false } live ? live : null;

    public RuntimeOptions Options { get; }

    /// <summary>Where this runtime's log lines go, and how many were errors (the status line's count).</summary>
    public LogSinks LogSinks { get; }

    /// <summary>The services of this runtime: systems, the program's seams and per-runtime state.</summary>
    public RuntimeServices Services { get; }

    public GameTime Time { get; }

    public InputState Input { get; }

    public GameRandom Random { get; }

    public SceneManager Scenes { get; }

    public SequenceScheduler Sequences { get; }

    /// <summary>True between the start and the end of <see cref="Step"/>.</summary>
    public bool InFrame { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Counts slots in the Update list, so components that left since the last CompactLists are
    /// still included.
    /// </summary>
    public int LiveUpdaterCount => updaters.Count;

    public event Action? Quitting;

    public T AddSystem<T>(T system)
        where T : RuntimeSystem
    {
        system.Runtime = this;
        if (system.GetType() == typeof(T) && !Services.Has<T>())
        {
            // The typed lookup of the hot paths (runtime.Physics and the like) is then one array index.
            Services.Set(system);
        }

        // Stable: systems of equal order keep the order they were added in (List.Sort would shuffle them).
        var at = systems.Count;
        while (at > 0 && systems[at - 1].Order > system.Order)
        {
            at--;
        }

        systems.Insert(at, system);
        systemPass = [.. systems];
        system.OnAdded();
        return system;
    }

    public T? GetSystem<T>()
        where T : RuntimeSystem
    {
        if (Services.Get<T>() is { } registered)
        {
            return registered;
        }

        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The system of type <typeparamref name="T"/>, added on first use when the host did not add one.</summary>
    public T System<T>()
        where T : RuntimeSystem, new() => Services.Get<T>() ?? GetSystem<T>() ?? AddSystem(new T());

    /// <summary>
    /// Makes this the current runtime of this thread until the scope ends (then the previous one is back), for code
    /// that drives one runtime of several from one thread.
    /// </summary>
    public CurrentScope Enter()
    {
        var previous = current;
        current = this;
        return new CurrentScope(previous);
    }

    /// <summary>
    /// Makes <paramref name="runtime"/> this thread's current runtime again after code that made its own (a fresh
    /// host) ended; a disposed one is not made current.
    /// </summary>
    internal static void Resume(Runtime? runtime) => current = runtime is { IsDisposed: false } ? runtime : null;

    /// <summary>Restores the thread's previous current runtime; a runtime disposed meanwhile is not restored.</summary>
    public readonly struct CurrentScope(Runtime? previous) : IDisposable
    {
        public void Dispose() => Resume(previous);
    }

    /// <summary>A new empty object in the active scene (or under <paramref name="parent"/>). Its components wake as they are added.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene ?? Scenes.CreateScene("Untitled");
        var obj = new GameObject(this, name, scene);
        if (parent is null)
        {
            scene.AddRoot(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, false);
        }

        obj.Advance(ObjectStage.Initialized);
        return obj;
    }

    /// <summary>
    /// An object that hooks do not see until <see cref="InitializeObjects"/> is called on its root
    /// (scene and template building).
    /// </summary>
    public GameObject CreateDormantObject(string name, Scene scene, Transform? parent)
    {
        var obj = new GameObject(this, name, scene);
        if (parent is null)
        {
            scene.AddRoot(obj);
        }
        else
        {
            // If the parent lives in another scene, SetParent moves the object there and the scene
            // argument gives way.
            obj.Transform.SetParent(parent, false);
        }

        return obj;
    }

    /// <summary>Destroys at the end of the frame, or after <paramref name="delaySeconds"/> of game time; the earliest request wins.</summary>
    public void Destroy(GameObject obj, float delaySeconds = 0f) => lifecycle.Destroy(obj, delaySeconds);

    public void DestroyComponent(Component component) => lifecycle.DestroyComponent(component);

    /// <summary>Wakes a freshly built hierarchy: every Awake (file order, parents first), then every OnEnable.</summary>
    public void InitializeObjects(IReadOnlyList<GameObject> roots) => lifecycle.InitializeObjects(roots);

    /// <summary>Destroys at once with hooks (scene unloads and the end-of-frame pass).</summary>
    public void DestroyImmediate(GameObject obj) => lifecycle.DestroyImmediate(obj);

    public void DontDestroyOnLoad(GameObject obj) => Scenes.DontDestroyOnLoad(obj);

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in Scenes.AllLiveScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Builds a new list on each call by searching the roots of every live scene; empty when
    /// nothing matches.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.AllLiveScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }

        return list;
    }

    /// <summary>Finds "Scene:path", a path in any scene, or a name that is unique in its scene.</summary>
    public GameObject? FindObject(string reference)
    {
        var colon = reference.IndexOf(':');
        // "Hud:Panel/Button" splits into scene Hud and path Panel/Button. A leading colon names no
        // scene, so the whole string goes to the search below.
        if (colon > 0)
        {
            // Of several live scenes with this name the last is used; if it lacks the object the
            // result is null, with no search elsewhere.
            var scene = Scenes.AllLiveScenes().LastOrDefault(s => s.Name == reference[..colon]);
            return scene?.Find(reference[(colon + 1)..]);
        }

        // Last scene first, so on a clash the later scene's object wins.
        foreach (var scene in Scenes.AllLiveScenes().Reverse())
        {
            var found = scene.Find(reference);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        using var scope = Enter();
        ForEachLiveComponent(c => c.InvokeGuarded(static x => x.InvokeOnApplicationQuit(), "OnApplicationQuit"));
        if (Quitting is { } quitting)
        {
            Guard.Run(quitting, "a quit listener");
        }
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused)
        {
            return;
        }

        HasFocus = focused;
        using var scope = Enter();
        ForEachLiveComponent(c => c.InvokeGuarded(x => x.InvokeOnApplicationFocus(focused), "OnApplicationFocus"));
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (IsDisposed)
        {
            return;
        }

        var previous = current;
        current = this;
        InFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            Input.BeginFrame(Time.UnscaledDeltaTime);
            RunSystems(static s => s.EarlyUpdate());
            lifecycle.RunPendingStarts();
            RunFixedSteps();
            lifecycle.RunPendingStarts();
            RunHook(updaters, static c => c.InvokeUpdate(), "Update");
            Sequences.Tick();
            RunSystems(static s => s.Update());
            RunHook(lateUpdaters, static c => c.InvokeLateUpdate(), "LateUpdate");
            RunSystems(static s => s.LateUpdate());
            Scenes.ProcessOperations();
            lifecycle.ProcessDestroys();
            RunSystems(static s => s.EndFrame());
            CloseHookListHoles();
        }
        finally
        {
            InFrame = false;
            current = previous;
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        var scope = Enter();
        Scenes.Clear();
        Sequences.Clear();
        foreach (var s in systems.ToArray())
        {
            Guard.Run(static x => x.Dispose(), s, s.GetType().Name + ".Dispose");
        }

        systems.Clear();
        systemPass = [];
        updaters.Clear();
        fixedUpdaters.Clear();
        lateUpdaters.Clear();
        lifecycle.Clear();
        Input.Reset();

        // Still current while the settings are written: a write that fails logs to this runtime's sinks.
        DisposePartials();
        IsDisposed = true;
        Services.Clear();
        scope.Dispose();
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    partial void DisposePartials();

    internal void AwakeAndEnable(Component component) => lifecycle.AwakeAndEnable(component);

    internal void RefreshLive(Component c) => lifecycle.RefreshLive(c);

    internal void OnHierarchyActivation(GameObject obj, bool active) => lifecycle.OnHierarchyActivation(obj, active);

    /// <summary>A component that went live joins the per-frame hook lists it overrides a hook of.</summary>
    internal void JoinFrame(Component c)
    {
        var hooks = HookInfo.For(c.GetType());
        if (hooks.Update)
        {
            updaters.Add(c);
        }

        if (hooks.FixedUpdate)
        {
            fixedUpdaters.Add(c);
        }

        if (hooks.LateUpdate)
        {
            lateUpdaters.Add(c);
        }
    }

    internal void LeaveFrame(Component c)
    {
        updaters.Remove(c);
        fixedUpdaters.Remove(c);
        lateUpdaters.Remove(c);
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        if (step <= 0f)
        {
            // A step of 0 means physics is paused: nothing accumulates, so resuming does not burst.
            Time.FixedAccumulator = 0f;
            return;
        }

        Time.FixedAccumulator += Time.FrameDeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= step - 1e-6f && steps < Time.MaxStepsPerFrame)
        {
            Time.InFixedStep = true;
            try
            {
                RunHook(fixedUpdaters, static c => c.InvokeFixedUpdate(), "FixedUpdate");
                foreach (var s in systemPass)
                {
                    try
                    {
                        s.FixedStep(step);
                    }
                    catch (Exception ex)
                    {
                        Guard.Report(ex, s.GetType().Name + ".FixedStep");
                    }
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }

            Sequences.FixedStepCount++;
            Time.FixedAccumulator -= step;
            steps++;
        }

        if (steps == Time.MaxStepsPerFrame && Time.FixedAccumulator >= step - 1e-6f)
        {
            // Whole steps beyond the bound are dropped and counted; the part of a step still owed stays, so the
            // step phase does not jump.
            var owed = Math.Floor((Time.FixedAccumulator + 1e-6) / step);
            Time.DroppedSteps += (long)Math.Min(owed, 1e15);
            Time.FixedAccumulator = (float)Math.Max(0.0, Time.FixedAccumulator - (owed * step));
        }

        if (Time.FixedAccumulator < 0f)
        {
            Time.FixedAccumulator = 0f;
        }
    }

    private static void RunHook(SlotList<Component> list, Action<Component> hook, string name)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Started || !c.IsLive)
            {
                continue;
            }

            try
            {
                hook(c);
            }
            catch (Exception ex)
            {
                c.ReportHookFailure(ex, name);
            }
        }
    }

    private void RunSystems(Action<RuntimeSystem> phase)
    {
        var pass = systemPass;
        for (var i = 0; i < pass.Length; i++)
        {
            try
            {
                phase(pass[i]);
            }
            catch (Exception ex)
            {
                Guard.Report(ex, "system " + pass[i].GetType().Name);
            }
        }
    }

    // Components that left during the frame left holes, so the lists' order never moved under a running pass.
    private void CloseHookListHoles()
    {
        updaters.CloseHoles();
        fixedUpdaters.CloseHoles();
        lateUpdaters.CloseHoles();
    }

    /// <summary>
    /// Copies each level before acting, since the action runs hooks that may create or destroy
    /// objects; IsLive is tested just before each call for the same reason.
    /// </summary>
    private void ForEachLiveComponent(Action<Component> action)
    {
        foreach (var scene in Scenes.AllLiveScenes().ToArray())
        {
            foreach (var obj in scene.AllObjects().ToArray())
            {
                foreach (var c in obj.Components.ToArray())
                {
                    if (c.IsLive)
                    {
                        action(c);
                    }
                }
            }
        }
    }
}
