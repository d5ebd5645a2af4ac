/*
 * Checks the order in which the runtime calls component hooks: for objects loaded with a scene,
 * added while the game runs, disabled and enabled again, and switched off through a parent.
 * Recorder components write "name.Hook" lines to the shared journal, the tests step the headless
 * host by whole frames, and the journal is compared with the expected lines. The journal only
 * grows, so a test clears it before a stage it wants to see alone. xUnit makes a new instance for
 * each test, so neither host nor journal carries over.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    public LifecycleTests()
    {
        // One physics step per frame keeps the expected order simple.
        host.Runtime.Time.FixedDeltaTime = host.FrameDelta;
    }

    private Runtime Runtime => host.Runtime;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_loaded_scene_wakes_everything_before_enabling_then_runs_frame_hooks_in_scene_order()
    {
        Runtime.Scenes.AddSource(new CodeSceneSource().Add("Level", scene =>
        {
            var p = Runtime.CreateDormantObject("P", scene, null);
            p.AddComponent(new Recorder(journal));
            var c = Runtime.CreateDormantObject("C", scene, p.Transform);
            c.AddComponent(new Recorder(journal));
            var sleeper = Runtime.CreateDormantObject("Sleeper", scene, null);
            sleeper.AddComponent(new Recorder(journal));
            // The recorder is attached while Sleeper is still switched on, yet no Sleeper line
            // follows the load. Building a dormant object must therefore run no hook; waking waits
            // for the load.
            sleeper.SetActive(false);
            var q = Runtime.CreateDormantObject("Q", scene, null);
            q.AddComponent(new Recorder(journal));
        }));

        Runtime.Scenes.LoadScene("Level");
        // Both passes go parent, child, then the next root, and the first OnEnable comes only
        // after the last Awake, so an OnEnable can rely on its neighbours having woken.
        Assert.Equal(["P.Awake", "C.Awake", "Q.Awake", "P.OnEnable", "C.OnEnable", "Q.OnEnable"], journal);

        journal.Clear();
        host.StepFrames(1);
        // Start waits for the first frame and still comes before the first physics step. A phase
        // runs through the three objects before the next phase begins.
        Assert.Equal(
            [
                "P.Start", "C.Start", "Q.Start",
                "P.FixedUpdate", "C.FixedUpdate", "Q.FixedUpdate",
                "P.Update", "C.Update", "Q.Update",
                "P.LateUpdate", "C.LateUpdate", "Q.LateUpdate",
            ],
            journal);

        // The inactive object slept through it all and wakes on first activation.
        journal.Clear();
        var sleeperObj = Runtime.FindObject("Sleeper")!;
        sleeperObj.SetActive(true);
        Assert.Equal(["Sleeper.Awake", "Sleeper.OnEnable"], journal);
        // Silences the per-frame hooks so that the next frame can add nothing but Start lines. P,
        // C and Q have started already, which leaves Sleeper.Start as the one new line.
        foreach (var r in Runtime.FindObjectsOfType<Recorder>())
        {
            r.RecordFrameHooks = false;
        }

        host.StepFrames(1);
        Assert.Equal(["Sleeper.Awake", "Sleeper.OnEnable", "Sleeper.Start"], journal);

        journal.Clear();
        Runtime.Destroy(Runtime.FindObject("P")!);
        host.StepFrames(1);
        // Destroying P takes its child along. Disabling goes from parent to child, destroying from
        // child to parent, so P still exists when C gets OnDestroy.
        Assert.Equal(["P.OnDisable", "C.OnDisable", "C.OnDestroy", "P.OnDestroy"], journal);
    }

    [Fact]
    public void A_component_added_at_run_time_wakes_at_once_and_starts_before_its_first_update()
    {
        var obj = Runtime.CreateObject("Live");
        var adder = obj.AddComponent(new Recorder(journal) { RecordFrameHooks = false });
        host.StepFrames(1);
        journal.Clear();

        Recorder? added = null;
        ((Recorder)adder).OnUpdate = r =>
        {
            // Spawns once only; later updates of the adder leave the journal alone.
            if (added is null)
            {
                added = new Recorder(journal);
                var before = journal.Count;
                Runtime.CreateObject("New").AddComponent(added);
                // Skipping the lines written before the spawn shows that Awake and OnEnable ran
                // inside AddComponent itself, in the middle of another component's Update.
                Assert.Equal(["New.Awake", "New.OnEnable"], journal.Skip(before));
            }
        };

        host.StepFrames(1);
        Assert.Equal(["New.Awake", "New.OnEnable"], journal); // no Start and no LateUpdate before its first frame
        journal.Clear();
        host.StepFrames(1);
        Assert.Equal(["New.Start", "New.FixedUpdate", "New.Update", "New.LateUpdate"], journal);
    }

    [Fact]
    public void Disabling_stops_updates_and_re_enabling_does_not_start_again()
    {
        var r = (Recorder)Runtime.CreateObject("R").AddComponent(new Recorder(journal));
        host.StepFrames(2);
        Assert.Equal(2, r.Updates);

        journal.Clear();
        r.Enabled = false;
        host.StepFrames(3);
        Assert.Equal(["R.OnDisable"], journal);
        Assert.Equal(2, r.Updates);

        journal.Clear();
        r.Enabled = true;
        host.StepFrames(1);
        // R.Start is absent because it ran in the first stage, before the component was disabled.
        Assert.Equal(["R.OnEnable", "R.FixedUpdate", "R.Update", "R.LateUpdate"], journal);

        // Disabled before it ever started: Start waits until it is enabled.
        journal.Clear();
        var late = Runtime.CreateObject("Late");
        // The initializer clears Enabled before the component is attached. R is still running and
        // writing to the same journal, so the checks below look for Late.Start instead of
        // comparing the whole list.
        var lr = (Recorder)late.AddComponent(new Recorder(journal) { Enabled = false });
        host.StepFrames(2);
        Assert.DoesNotContain(journal, l => l.StartsWith("Late.Start", StringComparison.Ordinal));
        lr.Enabled = true;
        host.StepFrames(1);
        Assert.Contains("Late.Start", journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_skips_children_that_are_off_themselves()
    {
        var parent = Runtime.CreateObject("P");
        parent.AddComponent(new Recorder(journal) { RecordFrameHooks = false });
        var on = Runtime.CreateObject("On", parent.Transform);
        on.AddComponent(new Recorder(journal) { RecordFrameHooks = false });
        var off = Runtime.CreateObject("Off", parent.Transform);
        off.AddComponent(new Recorder(journal) { RecordFrameHooks = false });
        off.SetActive(false);
        host.StepFrames(1);

        journal.Clear();
        parent.SetActive(false);
        // Off has no line here: its own switch was already off, so the parent's change alters
        // nothing for it.
        Assert.Equal(["P.OnDisable", "On.OnDisable"], journal);
        journal.Clear();
        parent.SetActive(true);
        Assert.Equal(["P.OnEnable", "On.OnEnable"], journal);
        Assert.False(off.ActiveInHierarchy);
    }
}
