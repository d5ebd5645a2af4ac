/*
 * Checks how frame time becomes physics steps and game time. The tests set the fixed step, the
 * frame length or the time scale, step the host, and count the FixedUpdate calls a StepCounter
 * received. Time left over after whole steps is carried to the next frame, while steps above the
 * per-frame bound are dropped and counted.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Tests.Core;

public sealed class TimeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Six frames of 1/60 s make 0.1 s, which holds five steps of 0.02 s. A fixed step of 0 runs no
    /// physics. In the stall case 0.1 s owes five steps, the bound cuts them to three, and two
    /// frames give six.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f / 60f, 10, 10)]
    [InlineData(0.02f, 1f / 60f, 6, 5)]
    [InlineData(0f, 1f / 60f, 10, 0)]
    [InlineData(0.001f, 0.1f, 3, 9)] // capped at 3 steps per frame; the rest is dropped, not carried
    [InlineData(1e-30f, 0.1f, 2, 6)]
    [InlineData(0.02f, 5f, 2, 6)] // a 5 s stall counts as one 0.1 s frame
    public void Physics_steps_follow_the_fixed_step_and_its_cap(float fixedStep, float frame, int frames, int expectedSteps)
    {
        var counter = host.Runtime.CreateObject("Counter").AddComponent<StepCounter>();
        host.Runtime.Time.FixedDeltaTime = fixedStep;
        host.FrameDelta = frame;
        host.StepFrames(frames);
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.All(counter.StepLengths, d => Assert.Equal(fixedStep, d));
    }

    [Fact]
    public void A_slow_frame_runs_at_most_the_bound_and_counts_the_steps_it_dropped()
    {
        var counter = host.Runtime.CreateObject("Counter").AddComponent<StepCounter>();
        var time = host.Runtime.Time;
        Assert.Equal((0.02f, 3), (time.FixedDeltaTime, time.MaxStepsPerFrame));

        host.FrameDelta = 0.1f;
        host.StepFrames(1);
        // The frame owes 0.1 / 0.02 = 5 steps: three run and two are counted as dropped.
        Assert.Equal((3, 2L), (counter.Steps, time.DroppedSteps));

        // Steady frames afterwards owe nothing extra: the drop does not carry into a burst.
        host.FrameDelta = 0.02f;
        host.StepFrames(10);
        Assert.Equal((13, 2L), (counter.Steps, time.DroppedSteps));

        // 0.05 s owes 2.5 steps: two run, the half step is carried, nothing is dropped.
        host.FrameDelta = 0.05f;
        host.StepFrames(2);
        // The second frame owes 0.05 s plus the carried 0.01 s, exactly three steps, so the total
        // is 13 + 2 + 3 = 18.
        Assert.Equal((18, 2L), (counter.Steps, time.DroppedSteps));
    }

    [Fact]
    public void The_fixed_step_can_change_at_run_time_and_a_pause_does_not_burst_on_resume()
    {
        var counter = host.Runtime.CreateObject("Counter").AddComponent<StepCounter>();
        var time = host.Runtime.Time;
        time.FixedDeltaTime = 1f / 60f;
        host.StepFrames(6);
        Assert.Equal(6, counter.Steps);

        time.FixedDeltaTime = 1f / 120f;
        host.StepFrames(6);
        // Halving the step gives two per frame: 6 + 6 * 2 = 18.
        Assert.Equal(18, counter.Steps);

        time.FixedDeltaTime = 0f;
        host.StepFrames(30);
        Assert.Equal(18, counter.Steps);

        time.FixedDeltaTime = 1f / 60f;
        host.StepFrames(1);
        // The 30 frames at step 0 saved up no time, so the first frame after them owes one step.
        Assert.Equal(19, counter.Steps);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_and_physics_but_not_real_time()
    {
        var counter = host.Runtime.CreateObject("Counter").AddComponent<StepCounter>();
        var time = host.Runtime.Time;
        time.FixedDeltaTime = 1f / 60f;
        host.StepFrames(2);
        var frozenAt = time.Time;
        var steps = counter.Steps;

        time.TimeScale = 0f;
        host.StepFrames(10);
        Assert.Equal(frozenAt, time.Time);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(steps, counter.Steps);
        // Real time covers the 2 running and the 10 frozen frames.
        Assert.Equal(12f / 60f, time.UnscaledTime, 4);
        Assert.Equal(1f / 60f, time.UnscaledDeltaTime, 6);

        time.TimeScale = -1f;
        time.TimeScale = float.NaN;
        Assert.Equal(0f, time.TimeScale);
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        public List<float> StepLengths { get; } = [];

        protected override void FixedUpdate()
        {
            Steps++;
            // During a physics step DeltaTime reads as the fixed step, not as the frame's length.
            StepLengths.Add(Time.DeltaTime);
        }
    }
}
