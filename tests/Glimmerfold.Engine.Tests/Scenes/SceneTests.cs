/*
 * Exercises scene loading and unloading on a headless host: single, additive, background and
 * failing loads, and what destroy hooks see meanwhile. The constructor registers scenes built in
 * code, each with one root object whose probe writes its name and its scene's unloading flag to
 * the shared journal when it is destroyed. A plain load asked for between frames takes effect at
 * once, while background loads, unloads and loads made inside a frame need a frame step. The order
 * of steps and asserts in each test therefore matters.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Engine.Tests.Scenes;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the tests here never overlap with
/// the other classes that carry this collection name.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Written only by UnloadProbe as roots are destroyed. xUnit creates a new instance of this
    /// class for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> journal = [];

    public SceneTests()
    {
        Scenes.AddSource(new CodeSceneSource()
            .Add("Menu", scene => Build(scene, "MenuRoot"))
            .Add("Level", scene => Build(scene, "LevelRoot"))
            .Add("Overlay", scene => Build(scene, "OverlayRoot")));
    }

    private SceneManager Scenes => host.Runtime.Scenes;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_single_load_replaces_the_scenes_but_keeps_objects_marked_to_survive()
    {
        Scenes.LoadScene("Menu");
        var survivor = host.Runtime.CreateObject("Music");
        var child = host.Runtime.CreateObject("Track", survivor.Transform);
        host.Runtime.DontDestroyOnLoad(child); // marks the whole root
        var menuRoot = host.Runtime.FindObject("MenuRoot")!;
        host.StepFrames(1);

        Scenes.LoadScene("Level");
        // No frame has been stepped since the load: the old scene is torn down before LoadScene
        // returns.
        Assert.True(menuRoot.IsDestroyed);
        Assert.True(survivor.IsAlive());
        Assert.True(child.IsAlive());
        // Survivors live in a scene of their own that LoadedScenes leaves out, hence the lone
        // Level in the next assert.
        Assert.Equal(SceneManager.SurvivorSceneName, child.Scene.Name);
        Assert.Equal(["Level"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Level", Scenes.ActiveScene!.Name);
        Assert.False(Scenes.IsLoaded("Menu"));
        Assert.Same(survivor, host.Runtime.FindObject("Music"));
    }

    [Fact]
    public void An_additive_load_keeps_what_is_there_and_a_load_in_a_frame_happens_in_its_scene_phase()
    {
        Scenes.LoadScene("Menu");
        var loader = host.Runtime.CreateObject("Loader").AddComponent<Probe>();
        // Starts as true so that the False asserted below can only come from the sequence having
        // reached its last line.
        var loadedDuringUpdate = true;
        loader.StartSequence(LoadInFrame());
        host.StepFrames(1);

        Assert.False(loadedDuringUpdate);
        Assert.True(Scenes.IsLoaded("Menu"));
        Assert.True(Scenes.IsLoaded("Overlay"));
        Assert.NotNull(host.Runtime.FindObject("Overlay:OverlayRoot"));
        Assert.Equal(2, Scenes.LoadedScenes.Count);

        IEnumerator<Wait> LoadInFrame()
        {
            // StartSequence runs the body up to its first wait straight away, between frames. This
            // wait moves the load into the next frame, where it is put off until after the
            // sequence's step.
            yield return Wait.Frame;
            Scenes.LoadScene("Overlay", LoadSceneMode.Additive);
            loadedDuringUpdate = Scenes.IsLoaded("Overlay");
        }
    }

    [Fact]
    public void A_background_load_stages_in_one_frame_holds_at_0_9_and_completes_in_the_frame_it_is_allowed()
    {
        Scenes.LoadScene("Menu");
        var op = Scenes.LoadSceneAsync("Level");
        op.AllowSceneActivation = false;
        var waiter = host.Runtime.CreateObject("Waiter").AddComponent<Probe>();
        int? seenAtFrame = null;
        waiter.StartSequence(WaitFor());
        // The single load of Level destroys what belongs to Menu, and a sequence ends with its
        // object. Without this mark the waiter would be gone before it could record a frame.
        DontDestroy(waiter);

        // Nine samples in all: one before any frame, then one after each of eight frames. The
        // first step already reaches 0.9, and the rest show the hold.
        var progress = new List<float> { op.Progress };
        for (var i = 0; i < 8; i++)
        {
            host.StepFrames(1);
            progress.Add(op.Progress);
        }

        // One staging frame: a loading screen waits no longer than it must before its held second.
        Assert.Equal([0f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 4)));
        Assert.False(op.IsDone);
        Assert.False(Scenes.IsLoaded("Level"));
        Assert.True(Scenes.IsLoaded("Menu"));

        op.AllowSceneActivation = true;
        host.StepFrames(1);
        var doneFrame = host.Runtime.Time.FrameCount;
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        Assert.True(Scenes.IsLoaded("Level"));
        Assert.False(Scenes.IsLoaded("Menu"));
        // The waiter has not resumed in the frame that completes the load. Done in frame N means
        // seen in frame N + 1, as the next step confirms.
        Assert.Null(seenAtFrame);

        host.StepFrames(1);
        Assert.Equal(doneFrame + 1, seenAtFrame);

        IEnumerator<Wait> WaitFor()
        {
            yield return Wait.For(op);
            seenAtFrame = host.Runtime.Time.FrameCount;
        }
    }

    [Fact]
    public void A_held_background_load_allocates_nothing_while_it_waits()
    {
        // A loading screen may hold a load for as long as the player takes to tap.
        Scenes.LoadScene("Menu");
        var op = Scenes.LoadSceneAsync("Level");
        op.AllowSceneActivation = false;
        // The extra five frames put staging behind us, so that the measurement below covers the
        // hold alone.
        host.StepFrames(SceneManager.StagingFrames + 5);

        // The counter covers the calling thread only, so the frames have to be stepped on this
        // same thread for their allocations to show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
    }

    [Fact]
    public void Unloading_marks_the_scene_during_destroy_hooks_and_the_last_scene_cannot_be_unloaded()
    {
        Scenes.LoadScene("Menu");
        Scenes.LoadScene("Overlay", LoadSceneMode.Additive);
        host.StepFrames(1);

        var op = Scenes.UnloadSceneAsync("Overlay");
        Assert.NotNull(op);
        host.StepFrames(1);
        Assert.True(op.IsDone);
        // The probe reads the flag inside OnDestroy, so the scene has to be marked before its
        // objects are torn down.
        Assert.Equal(["OverlayRoot unloading=True"], journal);
        Assert.False(Scenes.IsLoaded("Overlay"));

        // A refused unload gives back null and logs an error, whereas a load of an unknown scene
        // gives back an operation marked as failed.
        Assert.Null(Scenes.UnloadSceneAsync("Menu"));
        Assert.Contains(host.Log.Errors, e => e.Contains("only loaded scene", StringComparison.Ordinal));
        host.StepFrames(1);
        Assert.True(Scenes.IsLoaded("Menu"));
        Assert.NotNull(host.Runtime.FindObject("MenuRoot"));

        // A plain destroy outside an unload is not an unload death.
        journal.Clear();
        host.Runtime.Destroy(host.Runtime.FindObject("MenuRoot")!);
        host.StepFrames(1);
        Assert.Equal(["MenuRoot unloading=False"], journal);
        host.Log.Clear();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unknown_scene_fails_the_load_with_an_error_not_an_exception(bool background)
    {
        Scenes.LoadScene("Menu");
        // Both calls return an operation, so the same asserts serve the immediate and the
        // background path.
        var op = background ? Scenes.LoadSceneAsync("Levle") : Scenes.LoadScene("Levle");
        host.StepFrames(1);
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Null(op.Scene);
        Assert.Contains(host.Log.Errors, e => e.Contains("Levle", StringComparison.Ordinal));
        // A single load normally replaces Menu; a failed one must leave it standing.
        Assert.True(Scenes.IsLoaded("Menu"));
        host.Log.Clear();
    }

    [Fact]
    public void A_scene_whose_build_throws_is_reported_and_the_game_goes_on()
    {
        Scenes.AddSource(new CodeSceneSource().Add("Broken", scene =>
        {
            Build(scene, "Half");
            throw new InvalidOperationException("bad content");
        }));
        Scenes.LoadScene("Broken");
        host.StepFrames(2);
        Assert.Contains(host.Log.Errors, e => e.Contains("bad content", StringComparison.Ordinal));
        // Nothing is rolled back: the object made before the throw stays in the world.
        Assert.NotNull(host.Runtime.FindObject("Half"));
        host.Log.Clear();
    }

    [Fact]
    public void A_destroy_hook_that_loads_a_single_scene_during_an_unload_runs_once()
    {
        Scenes.LoadScene("Menu");
        var calls = 0;
        // Loading Overlay destroys Menu's objects, this hook then loads Level, and that nested
        // load meets Menu while it is already being unloaded. If it destroyed Leaver again, the
        // hook would run a second time.
        host.Runtime.CreateObject("Leaver").AddComponent(new DestroyAction(() =>
        {
            calls++;
            Scenes.LoadScene("Level"); // between frames this loads at once, tearing down the scene being unloaded
        }));

        Scenes.LoadScene("Overlay");

        Assert.Equal(1, calls);
        // The outer load has the last word, although the nested request for Level was made after
        // it.
        Assert.Equal("Overlay", Scenes.LastSingleSceneName);
        Assert.False(Scenes.IsLoaded("Menu"));
        Assert.Equal(["MenuRoot unloading=True"], journal);
        host.StepFrames(1);
        Assert.Empty(host.Log.Errors);
    }

    private void DontDestroy(Component c) => host.Runtime.DontDestroyOnLoad(c.GameObject);

    /// <summary>
    /// Serves as the builder of the registered scenes. Passing the scene explicitly ties the root
    /// to it, so that the probe later reads the unloading flag of the right scene.
    /// </summary>
    private void Build(Scene scene, string rootName)
    {
        var root = host.Runtime.CreateDormantObject(rootName, scene, null);
        root.AddComponent(new UnloadProbe(journal));
    }

    private sealed class Probe : Component
    {
    }

    /// <summary>
    /// Needs a delegate, so the test constructs it and hands the instance to AddComponent instead
    /// of adding it by type.
    /// </summary>
    private sealed class DestroyAction(Action action) : Component
    {
        protected override void OnDestroy() => action();
    }

    /// <summary>
    /// Records the flag at the moment of destruction, which tells an unload (True) from a plain
    /// destroy (False). The object must still know its scene inside the hook.
    /// </summary>
    private sealed class UnloadProbe(List<string> journal) : Component
    {
        protected override void OnDestroy() => journal.Add($"{Name} unloading={GameObject.Scene.IsUnloading}");
    }
}
