using System.Diagnostics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Scenes;

/// <summary>
/// Loads and unloads scenes by name. Loads requested inside a frame take effect in that frame's scene phase
/// (after the late updates), so no hook sees its own scene vanish underneath it.
/// <para>
/// A background load reads its scene file in its staging frame and reports 0.9. While it waits for activation,
/// and for scenes asked for with <see cref="Preload"/>, a slice of every frame loads ahead what those scenes name
/// (templates, sprites, sounds); activation loads the rest before building, so the frames after a scene is shown
/// neither parse nor decode what it was made with.
/// </para>
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load spends staging before it reports 0.9.</summary>
    public const int StagingFrames = 1;

    /// <summary>The part of a frame spent loading ahead for held loads and preloads (at least one asset per frame).</summary>
    public static readonly TimeSpan LoadAheadSlice = TimeSpan.FromMilliseconds(3);

    public const string SurvivorSceneName = "DontDestroyOnLoad";

    private readonly Runtime runtime;
    private readonly List<ISceneSource> sources = [];
    private readonly List<Scene> loaded = [];
    private readonly List<SceneLoadOperation> loads = [];
    private readonly List<SceneUnloadOperation> unloads = [];
    private readonly List<string> preloadNames = [];
    private readonly List<IScenePlan> preloads = [];
    private Scene? survivors;
    private int nextHandle = 1;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Scenes shown now, oldest first, without the scene of survivors.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Where new objects go: the newest single scene, unless set otherwise.</summary>
    public Scene? ActiveScene { get; set; }

    /// <summary>Name of the newest scene loaded as the single scene.</summary>
    public string? LastSingleSceneName { get; private set; }

    public IReadOnlyList<SceneLoadOperation> PendingLoads => loads;

    public void AddSource(ISceneSource source) => sources.Insert(0, source);

    public bool Exists(string sceneName) => sources.Any(s => s.Contains(sceneName));

    public IEnumerable<string> AllSceneNames => sources.SelectMany(s => s.SceneNames).Distinct();

    public bool IsLoaded(string sceneName) => loaded.Any(s => s.Name == sceneName && !s.IsUnloading);

    public Scene? GetSceneByName(string sceneName) => loaded.LastOrDefault(s => s.Name == sceneName && !s.IsUnloading);

    public Scene Survivors => survivors ??= new Scene(runtime, SurvivorSceneName, nextHandle++) { IsLoaded = true };

    internal bool HasSurvivors => survivors is not null;

    /// <summary>All scenes whose objects live, the survivors' scene first.</summary>
    public IEnumerable<Scene> AllLiveScenes()
    {
        if (survivors is not null)
        {
            yield return survivors;
        }

        foreach (var s in loaded)
        {
            yield return s;
        }
    }

    /// <summary>Loads at once when called between frames, otherwise in this frame's scene phase.</summary>
    public SceneLoadOperation LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(sceneName, mode) { StagedFrames = StagingFrames };
        if (runtime.InFrame)
        {
            loads.Add(op);
        }
        else
        {
            // Between frames the objects are made now: their constructors and hooks see this runtime as current.
            using var scope = runtime.Enter();
            ProcessLoad(op);
        }

        return op;
    }

    /// <summary>Starts a background load; see <see cref="SceneLoadOperation"/> for progress and held activation.</summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(sceneName, mode);
        loads.Add(op);
        return op;
    }

    /// <summary>
    /// Reads a scene that is likely to be opened soon and loads ahead what it names, a slice per frame, without
    /// building it: its later load then only builds. Unknown names are ignored here; the load reports them.
    /// </summary>
    public void Preload(string sceneName)
    {
        if (!preloadNames.Contains(sceneName))
        {
            preloadNames.Add(sceneName);
        }
    }

    /// <summary>Scenes asked for with <see cref="Preload"/> whose content is still being loaded ahead.</summary>
    public int PendingPreloads => preloadNames.Count + preloads.Count;

    /// <summary>Unloads the newest loaded scene of that name. Unloading the only loaded scene is refused.</summary>
    public SceneUnloadOperation? UnloadSceneAsync(string sceneName)
    {
        var scene = GetSceneByName(sceneName);
        if (scene is null)
        {
            Log.Warning("Cannot unload scene {0}: it is not loaded", sceneName);
            return null;
        }

        return UnloadSceneAsync(scene);
    }

    public SceneUnloadOperation? UnloadSceneAsync(Scene scene)
    {
        if (!loaded.Contains(scene) || scene.IsUnloading)
        {
            return null;
        }

        if (loaded.Count(s => !s.IsUnloading) <= 1)
        {
            Log.Error("Cannot unload {0}: it is the only loaded scene", scene.Name);
            return null;
        }

        scene.IsUnloading = true;
        var op = new SceneUnloadOperation(scene);
        unloads.Add(op);
        return op;
    }

    /// <summary>Moves a root object into the scene that survives scene changes.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (!ReferenceEquals(root.Scene, Survivors))
        {
            root.SetSceneForRoot(Survivors);
        }
    }

    /// <summary>An empty scene made in code, shown additively (or as the single scene).</summary>
    public Scene CreateScene(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (mode == LoadSceneMode.Single)
        {
            UnloadAllForSingle();
        }

        var scene = new Scene(runtime, name, nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || ActiveScene is null)
        {
            ActiveScene = scene;
            LastSingleSceneName = mode == LoadSceneMode.Single ? name : LastSingleSceneName;
        }

        return scene;
    }

    internal void ProcessOperations()
    {
        if (unloads.Count > 0)
        {
            var batch = unloads.ToArray();
            unloads.Clear();
            foreach (var u in batch)
            {
                TearDown(u.Scene);
                u.IsDone = true;
            }
        }

        if (loads.Count > 0)
        {
            ProcessLoads();
        }

        if (loads.Count > 0 || preloadNames.Count > 0 || preloads.Count > 0)
        {
            LoadAhead();
        }
    }

    private void ProcessLoads()
    {
        // Walks the loads queued before this pass in place (a held load waits here frame after frame, so no copy):
        // loads that activation hooks queue go to the end and wait for the next frame.
        var count = loads.Count;
        for (var i = 0; i < count && i < loads.Count;)
        {
            var op = loads[i];
            if (op.Cancelled || (op.Plan is null && !Stage(op)))
            {
                loads.RemoveAt(i);
                count--;
                continue;
            }

            if (op.StagedFrames < StagingFrames)
            {
                op.StagedFrames++;
                op.Progress = 0.9f * op.StagedFrames / StagingFrames;
                if (op.StagedFrames < StagingFrames)
                {
                    i++;
                    continue;
                }
            }

            op.Progress = 0.9f;
            if (!op.AllowSceneActivation)
            {
                i++;
                continue;
            }

            loads.RemoveAt(i);
            count--;
            Activate(op);
        }
    }

    internal void Clear()
    {
        loads.Clear();
        preloadNames.Clear();
        preloads.Clear();
        unloads.Clear();
        foreach (var s in loaded.ToArray())
        {
            TearDown(s);
        }

        if (survivors is not null)
        {
            TearDown(survivors);
            survivors = null;
        }

        ActiveScene = null;
    }

    /// <summary>Loads ahead for waiting loads first, then for preloads, until this frame's slice is spent.</summary>
    private void LoadAhead()
    {
        var start = Stopwatch.GetTimestamp();
        var worked = false;
        foreach (var op in loads)
        {
            while (op.Plan is { } plan && !op.LoadedAhead)
            {
                if (worked && Stopwatch.GetElapsedTime(start) >= LoadAheadSlice)
                {
                    return;
                }

                op.LoadedAhead = !plan.LoadAhead();
                worked = true;
            }
        }

        while (preloads.Count > 0 || preloadNames.Count > 0)
        {
            if (worked && Stopwatch.GetElapsedTime(start) >= LoadAheadSlice)
            {
                return;
            }

            worked = true;
            if (preloads.Count == 0)
            {
                var name = preloadNames[0];
                preloadNames.RemoveAt(0);
                if (sources.FirstOrDefault(s => s.Contains(name)) is { } source && TryPrepare(source, name) is { } prepared)
                {
                    preloads.Add(prepared);
                }

                continue;
            }

            if (!preloads[0].LoadAhead())
            {
                preloads.RemoveAt(0);
            }
        }
    }

    private static IScenePlan? TryPrepare(ISceneSource source, string sceneName)
    {
        try
        {
            return source.Prepare(sceneName);
        }
        catch (Exception ex)
        {
            Log.Error("Scene {0} could not be read: {1}", sceneName, ex.Message);
            return null;
        }
    }

    private void ProcessLoad(SceneLoadOperation op)
    {
        if (Stage(op))
        {
            Activate(op);
        }
    }

    private bool Stage(SceneLoadOperation op)
    {
        var source = sources.FirstOrDefault(s => s.Contains(op.SceneName));
        IScenePlan? plan = null;
        if (source is null)
        {
            Log.Error("Scene {0} not found among the game's scenes", op.SceneName);
        }
        else
        {
            plan = TryPrepare(source, op.SceneName);
        }

        if (plan is null)
        {
            op.Failed = true;
            op.Complete();
            return false;
        }

        op.Plan = plan;
        return true;
    }

    private void Activate(SceneLoadOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            UnloadAllForSingle();
        }

        var scene = new Scene(runtime, op.SceneName, nextHandle++);
        loaded.Add(scene);
        try
        {
            // What the wait did not load ahead is loaded now, before the build, with what its templates name.
            while (!op.LoadedAhead && op.Plan!.LoadAhead())
            {
            }

            op.LoadedAhead = true;
            op.Plan!.Build(scene);
        }
        catch (Exception ex)
        {
            Log.Error("Scene {0} failed to build: {1}", op.SceneName, ex);
        }

        scene.IsLoaded = true;
        if (op.Mode == LoadSceneMode.Single || ActiveScene is null || !loaded.Contains(ActiveScene))
        {
            ActiveScene = scene;
        }

        if (op.Mode == LoadSceneMode.Single)
        {
            LastSingleSceneName = scene.Name;
        }

        op.Scene = scene;
        runtime.InitializeObjects(scene.RootObjects.ToArray());
        op.Complete();
        try
        {
            SceneLoaded?.Invoke(scene, op.Mode);
        }
        catch (Exception ex)
        {
            Guard.Report(ex, "a scene-loaded listener", scene.Name);
        }
    }

    private void UnloadAllForSingle()
    {
        foreach (var s in loaded.ToArray())
        {
            s.IsUnloading = true;
        }

        foreach (var s in loaded.ToArray())
        {
            TearDown(s);
        }
    }

    private void TearDown(Scene scene)
    {
        scene.IsUnloading = true;
        foreach (var root in scene.RootObjects.ToArray())
        {
            runtime.DestroyImmediate(root);
        }

        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            ActiveScene = loaded.LastOrDefault();
        }

        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Guard.Report(ex, "a scene-unloaded listener", scene.Name);
        }
    }
}
