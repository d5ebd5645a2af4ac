/*
 * Checks tweens by stepping a headless host and comparing values at chosen times. Creating a tween
 * is enough to set it running: the runtime's tween system then advances it with the host's frames
 * and drops it once it completes, is replaced or loses its target. The tests cover exact landings,
 * replacement on the same property, the three clocks, killing, rotation, loops and allocation.
 * Many pick a linear ease, so that the expected value is simply the share of the duration that has
 * passed.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Tweens;

namespace Glimmerfold.Engine.Tests.Tweens;

[Collection(AllocationCollection.Name)]
public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private Transform NewTransform(string name = "Box") => host.Runtime.CreateObject(name).Transform;

    [Theory]
    [MemberData(nameof(EasingTests.AllEasings), MemberType = typeof(EasingTests))]
    public void Every_easing_starts_at_the_start_and_lands_exactly_on_the_end(Ease ease)
    {
        // 0.1 → 0.7 is chosen because from + (to - from) * 1 rounds away from 0.7f.
        var values = new List<float>();
        var completions = 0;
        // The static call names no runtime, yet the host's steps drive the tween and its system
        // counts it.
        var tween = Tween.Float(0.1f, 0.7f, 0.5f, values.Add).SetEase(ease).SetDelay(0.1f).From(0.1f);
        tween.OnComplete(() => completions++);

        host.StepSeconds(0.1f);
        Assert.Empty(values); // still in its delay
        host.StepFrames(1);
        // One frame past the delay, the eased time is (1/60) / 0.5, about 0.033, and the curve's
        // result scales the range of 0.6 above the start of 0.1.
        Assert.Equal(0.1f + (0.6f * Easing.Evaluate(ease, host.FrameDelta / 0.5f)), values[^1], 4);

        host.StepSeconds(0.6f);
        Assert.Equal(0.7f, values[^1]);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    [Fact]
    public void Move_interpolates_world_position_under_a_parent()
    {
        var parent = NewTransform("Parent");
        parent.Position = new Vector3(100, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.Runtime.CreateObject("Child", parent).Transform;

        child.TweenMove(new Vector3(110, 4, 0), 1f).SetEase(Ease.Linear);
        host.StepSeconds(0.5f);
        // The child starts at its parent's origin, (100, 0, 0), so halfway to (110, 4, 0) is (105,
        // 2, 0).
        Assert.Equal(105f, child.Position.X, 3);
        Assert.Equal(2f, child.Position.Y, 3);

        host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(110, 4, 0), child.Position);
        // In the parent's space the offset (10, 4, 0) is divided by the scale of 2.
        Assert.Equal(new Vector3(5, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void New_tween_on_the_same_property_replaces_the_old_one_without_its_completion()
    {
        var t = NewTransform();
        var oldCompleted = false;
        var newCompleted = false;
        var scaleCompleted = false;
        var old = t.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => oldCompleted = true);
        t.TweenScale(3f, 1f).OnComplete(() => scaleCompleted = true); // another property: untouched
        host.StepSeconds(0.25f);

        // World and local moves count as one property, so this ends the earlier TweenMove, while
        // the scale tween keeps running.
        var replacement = t.TweenLocalMove(new Vector3(-4, 0, 0), 0.5f).OnComplete(() => newCompleted = true);
        Assert.False(old.IsActive);
        host.StepSeconds(2f);

        Assert.False(oldCompleted);
        // Being replaced makes a tween inactive but not complete, so the two flags must be read
        // separately.
        Assert.False(old.IsComplete);
        Assert.True(newCompleted);
        Assert.True(replacement.IsComplete);
        Assert.True(scaleCompleted);
        // The object has no parent, so the local target is also its world position.
        Assert.Equal(new Vector3(-4, 0, 0), t.Position);
        Assert.Equal(new Vector3(3, 3, 3), t.LocalScale);
    }

    [Fact]
    public void Custom_float_tweens_replace_by_target_and_id_only()
    {
        var owner = NewTransform();
        float a = 0f, b = 0f;
        var first = Tween.Float(owner, 0f, 1f, 1f, v => a = v, "glow");
        var other = Tween.Float(owner, 0f, 1f, 1f, v => b = v, "pulse");
        // Shares both owner and id with the first tween and so replaces it. The "pulse" tween has
        // the same owner but another id, and runs on to 1.
        var second = Tween.Float(owner, 5f, 6f, 1f, v => a = v, "glow");
        Assert.False(first.IsActive);
        Assert.True(other.IsActive);
        host.StepSeconds(1.1f);
        Assert.Equal(6f, a);
        Assert.Equal(1f, b);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void Clocks_follow_their_update_mode()
    {
        var normal = NewTransform("Normal");
        var unscaled = NewTransform("Unscaled");
        var physics = NewTransform("Physics");
        normal.TweenMove(Vector3.One, 0.5f);
        unscaled.TweenMove(Vector3.One, 0.5f).SetUpdate(TweenUpdate.Unscaled);
        physics.TweenMove(Vector3.One, 0.5f).SetUpdate(TweenUpdate.Fixed);

        host.Runtime.Time.TimeScale = 0f;
        host.Runtime.Time.FixedDeltaTime = 0f; // no physics steps at all
        host.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, normal.Position);
        // A time scale of zero holds back only the normal clock; the unscaled tween has used its
        // full 0.5 s.
        Assert.Equal(Vector3.One, unscaled.Position);
        Assert.Equal(Vector3.Zero, physics.Position);

        host.Runtime.Time.TimeScale = 1f;
        host.Runtime.Time.FixedDeltaTime = 0.02f;
        host.StepSeconds(0.25f);
        // At 0.02 s a step the tween needs 25 physics steps and has had about 12. The wide range
        // leaves room for the default ease and for how steps fall into frames.
        Assert.InRange(physics.Position.X, 0.1f, 0.9f);
        host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, normal.Position);
        Assert.Equal(Vector3.One, physics.Position);
    }

    [Fact]
    public void Kill_stops_in_place_or_completes_and_callbacks_are_guarded()
    {
        var stopped = NewTransform("Stopped");
        var finished = NewTransform("Finished");
        var stoppedCalls = 0;
        var finishedCalls = 0;
        var a = stopped.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => stoppedCalls++);
        var b = finished.TweenMove(new Vector3(10, 0, 0), 1f)
            .OnComplete(() => throw new InvalidOperationException("listener fault"))
            .OnComplete(() => finishedCalls++);
        host.StepSeconds(0.5f);

        // A plain kill leaves the value where it is and skips the listeners; with complete set,
        // the tween jumps to its end and calls them.
        a.Kill();
        b.Kill(complete: true);
        var heldX = stopped.Position.X;
        host.StepSeconds(1f);

        Assert.Equal(heldX, stopped.Position.X);
        // Half a second of a linear move of 10 over one second is 5, give or take a frame.
        Assert.InRange(heldX, 4.9f, 5.1f);
        Assert.Equal(0, stoppedCalls);
        Assert.Equal(new Vector3(10, 0, 0), finished.Position);
        Assert.Equal(1, finishedCalls); // the throwing listener does not stop the next one
        Assert.Single(host.Log.Errors, e => e.Contains("listener fault", StringComparison.Ordinal));
        Assert.False(a.IsComplete);
        Assert.True(b.IsComplete);
        host.Log.Clear();
    }

    [Fact]
    public void Tween_on_a_destroyed_target_ends_silently()
    {
        var t = NewTransform();
        var completed = false;
        var tween = t.TweenScale(2f, 1f).OnComplete(() => completed = true);
        host.StepSeconds(0.2f);
        host.Runtime.Destroy(t.GameObject);
        host.StepSeconds(1f);

        // The tween ends without completing: no callback, no error, and no entry left in the
        // system.
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, host.Runtime.Tweens.Count);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Rotation_takes_the_short_way_and_euler_tweens_can_spin()
    {
        var shortWay = NewTransform("Short");
        shortWay.LocalEulerAngles = new Vector3(0, 350, 0);
        shortWay.TweenLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);

        var spinner = NewTransform("Spinner");
        // Tweens the angle numbers themselves, so 720 means two full turns. As a rotation, 720
        // degrees equals no turn at all, and the short way would not move.
        spinner.TweenLocalEuler(new Vector3(0, 720, 0), 1f).SetEase(Ease.Linear);

        host.StepSeconds(0.5f);
        var yaw = shortWay.LocalEulerAngles.Y;
        // From 350 to 10 the short way is 20 degrees through 0, so halfway the yaw may read just
        // above 0 or just below 360. The long way would read about 180.
        Assert.True(yaw < 0.5f || yaw > 359.5f, $"went the long way: {yaw}");

        host.StepSeconds(0.25f); // three quarters of two turns: 540 degrees, facing backwards
        Assert.Equal(180f, spinner.LocalEulerAngles.Y, 1);

        host.StepSeconds(0.5f);
        Assert.Equal(10f, shortWay.LocalEulerAngles.Y, 2);
        Assert.True(Mathematics.Mathx.Angle(Quaternion.Identity, spinner.LocalRotation) < 0.05f);
    }

    [Fact]
    public void Yoyo_loops_return_to_the_start_and_infinite_loops_never_complete()
    {
        var values = new List<float>();
        // The loop count is the total number of laps: one forwards and one back, 0.5 s in all.
        // After 0.2 s the value is near 0.8, after 0.4 s near 0.4, and then it ends on 0.
        var yoyo = Tween.Float(0f, 1f, 0.25f, values.Add).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        var forever = Tween.Float(0f, 1f, 0.1f, _ => { }).SetLoops(-1);
        host.StepSeconds(0.2f);
        Assert.True(values[^1] > 0.7f);
        host.StepSeconds(0.2f);
        Assert.True(values[^1] < 0.5f); // on the way back
        host.StepSeconds(0.2f);
        Assert.Equal(0f, values[^1]);
        Assert.True(yoyo.IsComplete);
        Assert.True(forever.IsActive);
        Assert.False(forever.IsComplete);
    }

    [Theory]
    [InlineData(3, LoopType.Yoyo, 0.1f, false, 1f)] // the third lap runs forwards and ends on the target
    [InlineData(2, LoopType.Yoyo, 0.1f, false, 0f)] // the second lap runs back to the start
    [InlineData(5, LoopType.Restart, 0.025f, true, 0.5f)] // halfway through the third lap
    [InlineData(-1, LoopType.Yoyo, 0.033f, true, 0.7f)] // three laps gone, the fourth on its way back
    public void Several_laps_in_one_frame_land_where_the_laps_say(int loops, LoopType type, float frame, bool active, float value)
    {
        var last = float.NaN;
        var tween = Tween.Float(0f, 1f, 0.01f, v => last = v).SetEase(Ease.Linear).SetLoops(loops, type);
        // Dividing the frame by the 0.01 s lap gives the place: 0.025 s is 2.5 laps, so a
        // restarting tween stands at 0.5; 0.033 s is 3.3 laps, and 0.3 into a backward lap is 0.7.
        // A frame of 0.1 s overruns the finite yoyo tweens, which stop at the end of their last
        // lap.
        host.FrameDelta = frame;
        host.StepFrames(1);

        Assert.Equal(active, tween.IsActive);
        Assert.Equal(value, last, 1e-3f);
    }

    [Fact]
    public async Task An_endless_tween_with_a_vanishing_lap_does_not_stall_the_frame()
    {
        // 1e-12 s laps: subtracting one lap from a frame's worth of time leaves the time unchanged in floats.
        var tween = Tween.Float(0f, 1f, 1e-12f, _ => { }).SetLoops(-1);
        // Stepped on another thread so that an endless loop shows up as a failed assert after ten
        // seconds instead of hanging the test run.
        var frames = Task.Run(() => host.StepFrames(3));

        var finished = await Task.WhenAny(frames, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(ReferenceEquals(finished, frames), "the frame never finished");
        // WhenAny does not rethrow what its tasks threw; awaiting the finished task brings out an
        // exception from the frames.
        await frames;
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Camera_lens_tweens()
    {
        var camera = host.Runtime.CreateObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.orthographicSize = 5f;
        camera.TweenFieldOfView(30f, 0.5f).SetEase(Ease.Linear);
        camera.TweenOrthographicSize(8f, 0.5f);
        host.StepSeconds(0.25f);
        Assert.Equal(45f, camera.fieldOfView, 2);
        // Together 0.55 s have passed, beyond both durations, so the end values can be compared
        // without a tolerance.
        host.StepSeconds(0.3f);
        Assert.Equal(30f, camera.fieldOfView);
        Assert.Equal(8f, camera.orthographicSize);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var transforms = new List<Transform>();
        for (var i = 0; i < 50; i++)
        {
            var t = NewTransform("T" + i);
            // Move, rotation and the float tween are separate properties of one target, so none
            // replaces another: 50 objects with three tweens each make the 150 counted below.
            t.TweenMove(new Vector3(i, 1, 0), 100f).SetEase(Ease.InOutElastic);
            t.TweenLocalRotate(new Vector3(0, 90, 0), 100f);
            Tween.Float(t, 0f, 1f, 100f, static _ => { });
            transforms.Add(t);
        }

        var system = host.Runtime.Tweens;
        // Lets the new tweens start first, so that what they allocate on their first frames is not
        // measured.
        host.StepFrames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // Called directly rather than through the host, so that only the tween system's own
            // work is measured.
            system.Update();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // With 100 s durations all of them must still be running; otherwise the zero above would
        // prove little.
        Assert.Equal(150, system.Count);
    }
}
