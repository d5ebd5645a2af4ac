/*
 * Runs Animator on a headless host and checks its state machine, its clip sampling and its
 * handling of bad names and data. Most tests build a controller, attach it with Make, set
 * parameters and then step frames, because transitions are taken during a step; Play is the
 * exception and acts at once. Clips are checked through the transform or renderer they write to.
 * Ranges are used where the exact time depends on the frame in which a state was entered.
 */
using System.Numerics;
using Glimmerfold.Engine.Animation;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Rendering;
using Color = Glimmerfold.Engine.Mathematics.Color;

namespace Glimmerfold.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so objects and logged warnings do not carry
    /// over and warning counts start from zero.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Axes left out are 0, so a scale key has to give all three or the object would be flattened.
    /// </summary>
    private static AnimationKey Key(float time, float x = 0, float y = 0, float z = 0) => new() { time = time, value = new Vector3(x, y, z) };

    private static AnimationTrack Track(AnimationProperty property, params AnimationKey[] keys) => new() { property = property, keys = [.. keys] };

    private static AnimatorCondition When(string parameter, AnimatorConditionMode mode, float threshold = 0f) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    /// <summary>A lid that opens on a bool, shakes on a trigger and spins on a float.</summary>
    private static AnimatorController Lid() => new()
    {
        Name = "lid",
        defaultState = "Closed",
        parameters =
        [
            new() { name = "open", type = AnimatorParameterType.Bool },
            new() { name = "hit", type = AnimatorParameterType.Trigger },
            new() { name = "spin", type = AnimatorParameterType.Float },
        ],
        states =
        [
            new() { name = "Idle" },
            new() { name = "Closed", clip = new() { tracks = [Track(AnimationProperty.LocalPosition, Key(0))] } },
            new() { name = "Open", clip = new() { length = 1f, tracks = [Track(AnimationProperty.LocalPosition, Key(0), Key(1, y: 2))] } },
            new() { name = "Hit", clip = new() { length = 0.5f, tracks = [Track(AnimationProperty.LocalScale, Key(0, 1, 1, 1), Key(0.25f, 1.5f, 1.5f, 1.5f), Key(0.5f, 1, 1, 1))] } },
            new() { name = "Spin", clip = new() { length = 1f, loop = true, tracks = [Track(AnimationProperty.LocalRotation, Key(0), Key(1, y: 360))] } },
        ],
        transitions =
        [
            new() { from = "Closed", to = "Open", conditions = [When("open", AnimatorConditionMode.If)] },
            new() { from = "Open", to = "Closed", conditions = [When("open", AnimatorConditionMode.IfNot)] },
            new() { from = "Any", to = "Hit", conditions = [When("hit", AnimatorConditionMode.If)] },
            new() { from = "Hit", to = "Closed", hasExitTime = true, exitTime = 1f },
            new() { from = "Closed", to = "Spin", conditions = [When("spin", AnimatorConditionMode.Greater, 0.5f)] },
            new() { from = "Spin", to = "Closed", conditions = [When("spin", AnimatorConditionMode.Less, 0.1f)] },
        ],
    };

    /// <summary>
    /// The animator is returned without a step. Callers can therefore set parameters or add
    /// children before the first frame, and must step the host themselves to see a transition.
    /// </summary>
    private Animator Make(AnimatorController controller, out Transform transform)
    {
        var obj = host.Runtime.CreateObject("Lid");
        transform = obj.Transform;
        var animator = obj.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    [Fact]
    public void Bool_transitions_switch_state_and_clips_write_the_pose()
    {
        var animator = Make(Lid(), out var t);
        host.StepFrames(1);
        Assert.True(animator.IsInState("Closed"));

        animator.SetBool("open", true);
        host.StepFrames(1);
        Assert.Equal("Open", animator.GetCurrentStateName());
        // Halfway through a 1 s clip that moves Y from 0 to 2, so Y is near 1. The range allows
        // for time already spent in the frame that entered the state.
        host.StepSeconds(0.5f);
        Assert.InRange(t.LocalPosition.Y, 0.9f, 1.1f);
        host.StepSeconds(1f);
        Assert.Equal(2f, t.LocalPosition.Y); // a clip that does not loop holds its last key
        // Normalized time goes on counting after the end of the clip: about 1.5 s in a 1 s clip
        // reads about 1.5, while the pose stays on the last key.
        Assert.True(animator.NormalizedTime > 1f);

        animator.SetBool("open", false);
        host.StepFrames(1);
        Assert.True(animator.IsInState("Closed"));
        Assert.Equal(0f, t.LocalPosition.Y);
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_that_uses_it()
    {
        var animator = Make(Lid(), out var t);
        host.StepFrames(1);
        animator.SetTrigger("hit");
        // A pending trigger reads as true through GetBool, which lets the test see the moment it
        // is consumed.
        Assert.True(animator.GetBool("hit"));
        host.StepFrames(1);

        Assert.True(animator.IsInState("Hit"));
        Assert.False(animator.GetBool("hit"));
        // On a straight line from 1 at 0 s to 1.5 at 0.25 s, the scale is about 1.4 after 0.2 s,
        // hence the 1.3 limit below.
        host.StepSeconds(0.2f);
        Assert.True(animator.IsInState("Hit")); // no restart: the trigger is gone and Any does not re-enter itself
        Assert.True(t.LocalScale.X > 1.3f);

        // Exit time is in clip lengths, so 1 means 0.5 s here, and 0.2 + 0.4 = 0.6 s is past it.
        // That transition has no condition, so time alone triggers it.
        host.StepSeconds(0.4f); // exit time reached
        Assert.True(animator.IsInState("Closed"));
        host.StepSeconds(0.5f);
        Assert.True(animator.IsInState("Closed"));

        // A trigger no transition tests stays set until reset.
        animator.Play("Spin");
        // Needed to stay in Spin: the parameter has not been set before, and a value under 0.1
        // would send the animator back to Closed on the next step.
        animator.SetFloat("spin", 1f);
        animator.SetTrigger("hit");
        // The reset comes before the step, so the transition from Any to Hit finds nothing set and
        // Spin is kept.
        animator.ResetTrigger("hit");
        host.StepFrames(1);
        Assert.True(animator.IsInState("Spin"));
    }

    [Fact]
    public void Float_thresholds_drive_transitions_and_loops_wrap()
    {
        var animator = Make(Lid(), out var t);
        host.StepFrames(1);
        animator.SetFloat("spin", 0.7f);
        host.StepFrames(1);
        Assert.True(animator.IsInState("Spin"));

        host.StepSeconds(2.25f);
        // Laps are counted, not wrapped: 2.25 s of a 1 s loop gives about 2.25. Only the fraction
        // picks the pose, and 0.25 of 360 degrees is about 90.
        Assert.InRange(animator.NormalizedTime, 2.2f, 2.35f);
        Assert.InRange(t.LocalEulerAngles.Y, 80f, 130f); // a quarter of a turn into the third lap

        // 0.3 lies between the two thresholds: too low to enter Spin (above 0.5) but too high to
        // leave it (below 0.1). The gap keeps a value near one threshold from flipping the state
        // back and forth.
        animator.SetFloat("spin", 0.3f);
        host.StepFrames(1);
        Assert.True(animator.IsInState("Spin"));
        animator.SetFloat("spin", 0.05f);
        host.StepFrames(1);
        Assert.True(animator.IsInState("Closed"));
    }

    /// <summary>
    /// The threshold is 2 in each case, so the rows with value 2 show that Greater and Less are
    /// strict. Values of 1 and 3 test either side.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 3, true)]
    [InlineData(AnimatorConditionMode.Greater, 2, false)]
    [InlineData(AnimatorConditionMode.Less, 1, true)]
    [InlineData(AnimatorConditionMode.Less, 2, false)]
    [InlineData(AnimatorConditionMode.Equals, 2, true)]
    [InlineData(AnimatorConditionMode.Equals, 3, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 3, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2, false)]
    public void Integer_conditions(AnimatorConditionMode mode, int value, bool switches)
    {
        // No defaultState is given, so the animator starts in the first listed state, A. That is
        // also the expected result when the condition fails.
        var controller = new AnimatorController
        {
            parameters = [new() { name = "coins", type = AnimatorParameterType.Int, defaultInt = 2 }],
            states = [new() { name = "A" }, new() { name = "B" }],
            transitions = [new() { from = "A", to = "B", conditions = [When("coins", mode, 2f)] }],
        };
        var animator = Make(controller, out _);
        animator.SetInteger("coins", value);
        Assert.Equal(value, animator.GetInteger("coins"));
        host.StepFrames(1);
        Assert.Equal(switches ? "B" : "A", animator.GetCurrentStateName());
    }

    [Fact]
    public void Play_jumps_at_once_and_speed_scales_time()
    {
        var animator = Make(Lid(), out var t);
        // The second argument is a normalized start time: 0.5 of the clip puts Y at 1. The pose is
        // checked without a step, so Play has to write it itself.
        animator.Play("Open", 0.5f);
        Assert.True(animator.IsInState("Open"));
        Assert.Equal(1f, t.LocalPosition.Y, 4);

        animator.Play("Hit");
        animator.speed = 2f;
        // 0.125 s at speed 2 is 0.25 s of clip time, half of the 0.5 s clip.
        host.StepSeconds(0.125f);
        Assert.InRange(animator.NormalizedTime, 0.45f, 0.55f);

        animator.Play("NoSuchState");
        // The repeated call checks that an unknown state is warned about once per name, not once
        // per call, and that the current state is left alone.
        animator.Play("NoSuchState");
        animator.SetBool("nothing", true);
        Assert.True(animator.IsInState("Hit"));
        Assert.Single(host.Log.Warnings, w => w.Contains("NoSuchState", StringComparison.Ordinal));
        Assert.Single(host.Log.Warnings, w => w.Contains("nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void Tracks_reach_children_by_path_and_colour_their_renderer()
    {
        var controller = new AnimatorController
        {
            states =
            [
                new()
                {
                    name = "Flash",
                    clip = new()
                    {
                        length = 1f,
                        tracks =
                        [
                            new()
                            {
                                path = "Body/Glow",
                                property = AnimationProperty.Color,
                                keys = [new() { time = 0f, color = Color.Black }, new() { time = 1f, color = Color.White }],
                            },
                            new() { path = "Missing", property = AnimationProperty.LocalScale, keys = [Key(0)] },
                        ],
                    },
                },
            ],
        };
        var animator = Make(controller, out var root);
        // The children are created after the controller was assigned. The path "Body/Glow" starts
        // below the animator's own object, so the name of that object is not part of it.
        var body = host.Runtime.CreateObject("Body", root).Transform;
        var glow = host.Runtime.CreateObject("Glow", body).AddComponent<SpriteRenderer>();

        host.StepSeconds(0.5f);
        Assert.InRange(glow.color.R, 0.4f, 0.6f);
        // Black and white are both opaque, so alpha has to stay 1 while the other channels are
        // blended.
        Assert.Equal(1f, glow.color.A);
        // The missing path is met again on each of the many frames in this half second, yet only
        // one warning may appear.
        Assert.Single(host.Log.Warnings, w => w.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Broken_controller_data_is_reported_and_skipped()
    {
        // Three names lead nowhere: the default state "Nowhere", the target "Ghost" and the
        // parameter "gone". They match the three warnings counted below. The null track and null
        // key must not cause an error either.
        var controller = new AnimatorController
        {
            Name = "broken",
            defaultState = "Nowhere",
            parameters = [new() { name = "go", type = AnimatorParameterType.Bool }],
            states = [new() { name = "A", clip = new AnimationClip { tracks = [null!, new AnimationTrack { keys = [null!] }] } }, new() { name = "B" }],
            transitions =
            [
                new() { from = "A", to = "Ghost", conditions = [When("go", AnimatorConditionMode.If)] },
                new() { from = "A", to = "B", conditions = [When("gone", AnimatorConditionMode.If)] },
                new() { from = "Any", to = "B", conditions = [When("go", AnimatorConditionMode.If)] },
            ],
        };
        var animator = Make(controller, out _);
        Assert.True(animator.IsInState("A")); // the missing default falls back to the first state
        animator.SetBool("go", true);
        host.StepFrames(1);
        // The transition to Ghost is listed first and its condition also holds, so it has to be
        // passed over for the later one from Any to be reached.
        Assert.True(animator.IsInState("B"));
        Assert.Equal(3, host.Log.Warnings.Count(w => w.Contains("broken", StringComparison.Ordinal)));
        Assert.Empty(host.Log.Errors);
    }
}
