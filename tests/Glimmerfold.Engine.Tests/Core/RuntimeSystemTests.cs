/*
 * Checks that runtime systems run from the lowest order to the highest, keep the order of adding
 * on ties, and can be added from inside a running phase. Probe systems write "name.phase" lines to
 * a shared journal, which the tests read back after stepping a frame.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Tests.Core;

public sealed class RuntimeSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void Systems_run_by_order_and_equal_orders_keep_the_order_they_were_added_in()
    {
        foreach (var (name, order) in new[] { ("A", 0), ("B", 0), ("First", -5), ("C", 0), ("Last", 5), ("D", 0) })
        {
            host.Runtime.AddSystem(new Probe(journal, name, order));
        }

        host.StepFrames(1);
        // The leading dot keeps EarlyUpdate lines out, and cutting seven characters removes
        // ".Update", so "First.Update" becomes "First".
        Assert.Equal(["First", "A", "B", "C", "D", "Last"], journal.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).Select(l => l[..^7]));
    }

    [Theory]
    [InlineData("EarlyUpdate")]
    [InlineData("FixedStep")]
    [InlineData("Update")]
    public void A_system_added_during_a_phase_neither_breaks_the_pass_nor_makes_another_system_run_twice(string phase)
    {
        // Makes a physics step fall in the single frame stepped below; with a longer step the
        // FixedStep case might see none.
        host.Runtime.Time.FixedDeltaTime = host.FrameDelta;
        var spawner = host.Runtime.AddSystem(new Probe(journal, "Spawner", 0) { AddIn = phase });
        host.Runtime.AddSystem(new Probe(journal, "Other", 1));

        host.StepFrames(1);
        Assert.Equal(1, journal.Count(l => l == "Spawner." + phase));
        Assert.Equal(1, journal.Count(l => l == "Other." + phase));
        Assert.NotNull(spawner.Added);
        Assert.Empty(host.Log.Errors);

        journal.Clear();
        host.StepFrames(1);
        // Added has order -10, so from its first full frame it runs ahead of the system that
        // created it.
        Assert.Equal(["Added", "Spawner", "Other"], journal.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).Select(l => l[..^7]));
    }

    private sealed class Probe(List<string> journal, string name, int order) : RuntimeSystem
    {
        public string? AddIn { get; init; }

        public Probe? Added { get; private set; }

        public override int Order => order;

        protected internal override void EarlyUpdate() => Note("EarlyUpdate");

        protected internal override void FixedStep(float dt) => Note("FixedStep");

        protected internal override void Update() => Note("Update");

        private void Note(string phase)
        {
            journal.Add(name + "." + phase);
            // The null check limits a probe to one spawn. The new probe has no AddIn, so it never
            // spawns another.
            if (AddIn == phase && Added is null)
            {
                Added = Runtime.AddSystem(new Probe(journal, "Added", -10));
            }
        }
    }
}
