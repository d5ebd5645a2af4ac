/*
 * Pins down how HeadlessHost.Dispose treats what was logged during a run: errors not announced
 * through Log.Expect are thrown as an UndeclaredLogErrorsException, while warnings pass. The
 * errors come from ThrowsInUpdate, whose exception is logged by the step instead of escaping it,
 * or from a direct Log.Error. The tests call Dispose by hand because its outcome is what they
 * check.
 */
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Tests.Hosting;

public sealed class UndeclaredErrorTests
{
    [Fact]
    public void A_host_that_saw_an_undeclared_error_fails_at_disposal_and_names_it()
    {
        var host = new HeadlessHost();
        host.Runtime.CreateObject("Thrower").AddComponent(new ThrowsInUpdate());
        host.StepFrames(1);

        var failure = Assert.Throws<UndeclaredLogErrorsException>(host.Dispose);

        Assert.Contains(failure.Errors, e => e.Contains("update went wrong", StringComparison.Ordinal));
        Assert.Contains("update went wrong", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Declared_errors_pass_and_only_the_undeclared_ones_are_reported()
    {
        var host = new HeadlessHost();
        host.Log.Expect("update went wrong");
        host.Runtime.CreateObject("Thrower").AddComponent(new ThrowsInUpdate());
        // Whatever the throwing Update logs in these two frames is covered by the single Expect,
        // which leaves just the direct error below for the failure.
        host.StepFrames(2);
        Log.Error("a second, unplanned problem");

        var failure = Assert.Throws<UndeclaredLogErrorsException>(host.Dispose);

        Assert.Equal(["a second, unplanned problem"], failure.Errors);
    }

    [Fact]
    public void Warnings_never_fail_a_test()
    {
        var host = new HeadlessHost();
        Log.Warning("only a warning");

        host.Dispose();

        Assert.Empty(host.Log.UndeclaredErrors);
    }

    private sealed class ThrowsInUpdate : Engine.Core.Component
    {
        protected override void Update() => throw new InvalidOperationException("update went wrong");
    }
}
