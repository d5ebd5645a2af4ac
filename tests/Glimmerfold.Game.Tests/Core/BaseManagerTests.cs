/*
 * Pins down the life cycle of BaseManager through two small probe managers: how Instance finds the
 * live one, when IsShuttingDown is set and cleared, and how a newer manager replaces an older one.
 * These members are static and so can outlive a host, which is why the first test opens a second
 * host and expects a clean start.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Tests.Core;

public sealed class BaseManagerTests
{
    [Fact]
    public void Instance_finds_the_live_manager_and_nothing_survives_its_runtime()
    {
        using (var host = new HeadlessHost())
        {
            Assert.Null(ProbeManager.Instance);
            var probe = host.Runtime.CreateObject("Managers").AddComponent<ProbeManager>();
            Assert.Same(probe, ProbeManager.Instance);

            host.Runtime.Quit();
            Assert.True(ProbeManager.IsShuttingDown);
        }

        using var next = new HeadlessHost();
        Assert.False(ProbeManager.IsShuttingDown);
        Assert.Null(ProbeManager.Instance);
        Assert.Empty(next.Log.Errors);
    }

    [Fact]
    public void A_quitting_type_answers_null_with_an_error_until_it_is_enabled_again()
    {
        using var host = new HeadlessHost();
        host.Log.Expect("ProbeManager is now shutting down! Returning null");
        var probe = host.Runtime.CreateObject("Managers").AddComponent<ProbeManager>();
        host.Runtime.Quit();

        Assert.Null(ProbeManager.Instance);
        Assert.Equal("ProbeManager is now shutting down! Returning null", Assert.Single(host.Log.Errors));

        // Enabling the component again lifts the shutting-down state, and the same manager is
        // returned, not a new one.
        probe.Enabled = false;
        probe.Enabled = true;
        Assert.Same(probe, ProbeManager.Instance);
    }

    [Fact]
    public void A_destroyed_manager_reads_as_missing_and_its_type_as_shutting_down()
    {
        using var host = new HeadlessHost();
        host.Log.Expect("ProbeManager is now shutting down! Returning null");
        var obj = host.Runtime.CreateObject("Managers");
        obj.AddComponent<ProbeManager>();
        host.Runtime.Destroy(obj);
        // Destruction is checked only after a frame has run.
        host.StepFrames(1);

        Assert.True(ProbeManager.IsShuttingDown);
        Assert.Null(ProbeManager.Instance);
    }

    [Fact]
    public void A_second_manager_replaces_the_first_without_marking_the_type_as_shutting_down()
    {
        using var host = new HeadlessHost();
        var oldObj = host.Runtime.CreateObject("Old");
        var old = oldObj.AddComponent<ProbeManager>();
        // The old object carries two managers, and both are replaced below. It may be destroyed
        // only because nothing else lives on it.
        oldObj.AddComponent<OtherProbeManager>();
        host.Runtime.DontDestroyOnLoad(oldObj);

        var newObj = host.Runtime.CreateObject("New");
        var fresh = newObj.AddComponent<ProbeManager>();
        newObj.AddComponent<OtherProbeManager>();
        // The newcomer answers at once, before the frame that removes the old manager.
        Assert.Same(fresh, ProbeManager.Instance);

        host.StepFrames(1);

        Assert.True(old.IsDestroyed);
        Assert.True(oldObj.IsDestroyed); // nothing but replaced managers lived on it
        Assert.False(fresh.IsDestroyed);
        // Destroying a replaced manager must not look like a shutdown, or Instance would return
        // null while the new one is alive.
        Assert.False(ProbeManager.IsShuttingDown);
        Assert.False(OtherProbeManager.IsShuttingDown);
        Assert.Same(fresh, ProbeManager.Instance);
        Assert.Single(host.Runtime.FindObjectsOfType<ProbeManager>());
        Assert.Equal(1, fresh.AwakeCount);
    }

    /// <summary>
    /// Counts its Awake calls, so the replacement test can show that the new manager woke exactly
    /// once.
    /// </summary>
    public sealed class ProbeManager : BaseManager<ProbeManager>
    {
        public int AwakeCount;

        protected override void Awake()
        {
            base.Awake();
            AwakeCount++;
        }
    }

    /// <summary>
    /// A separate type argument gives this manager static state of its own, apart from
    /// ProbeManager's.
    /// </summary>
    public sealed class OtherProbeManager : BaseManager<OtherProbeManager>
    {
    }
}
