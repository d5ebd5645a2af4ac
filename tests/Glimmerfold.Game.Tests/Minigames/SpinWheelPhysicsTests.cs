using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Minigames;

/// <summary>The shipped wheel, alone on a headless host: it must always come to rest through a peg.</summary>
public sealed class SpinWheelPhysicsTests
{
    private const float PegSpacing = 45f;
    private const float FirstPeg = 22.5f;
    private const float FlapperAngle = 22.5f;

    public SpinWheelPhysicsTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Two_hundred_seeded_spins_each_stop_through_the_peg_test_and_stay_put()
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = GameTestHost.ContentRoot, RandomSeed = 1 });
        var rt = host.Runtime;
        var root = rt.Instantiate(rt.Content.GetTemplate("minigames/SpinWheel")!);
        var wheel = root.Transform.Find("Wheel")!.GameObject.GetComponent<SpinWheel>()!;
        var pointer = root.Transform.Find("Pointer")!.GameObject.GetComponent<WheelLock>()!;
        var stops = 0;
        SpinWheel.OnWheelStop.Add(() => stops++);
        host.StepFrames(3);
        Assert.False(wheel.HasSpun);

        var longest = 0f;
        for (var seed = 0; seed < 200; seed++)
        {
            rt.Random.Reseed(seed);
            var before = stops;
            wheel.SpinTheWheel();
            var start = rt.Time.Time;
            Assert.True(host.StepUntil(() => stops > before, 30f), $"seed {seed}: the wheel never stopped through a peg");
            longest = MathF.Max(longest, rt.Time.Time - start);
            Assert.Equal(before + 1, stops);
            Assert.False(wheel.HasSpun);

            // At rest, and it stays there: no leftover brake turns it back, no peg contact restarts it.
            var angle = ZAngle(wheel.Transform.Rotation);
            host.StepFrames(10);
            Assert.Equal(Vector3.Zero, wheel.rb!.AngularVelocity);
            Assert.Equal(angle, ZAngle(wheel.Transform.Rotation), 3);

            // A peg rests against the flapper, so the pointer sits inside a slice, clear of its borders.
            var peg = NearestPegOffset(angle, FlapperAngle);
            Assert.True(MathF.Abs(peg) <= 11f, $"seed {seed}: no peg at the flapper ({peg:0.0} degrees off)");
            var slice = SliceUnderPointer(angle, out var margin);
            Assert.True(margin > 8f, $"seed {seed}: the pointer is {margin:0.0} degrees from a slice border");
            Assert.Same(wheel.wheelSlices[slice], pointer.CurrSlice);
        }

        // A spin the player waits through, not one that crawls on for half a minute.
        Assert.InRange(longest, 1f, 12f);
    }

    [Fact]
    public void A_press_while_the_wheel_turns_adds_no_spin()
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = GameTestHost.ContentRoot, RandomSeed = 3 });
        var rt = host.Runtime;
        var root = rt.Instantiate(rt.Content.GetTemplate("minigames/SpinWheel")!);
        var wheel = root.Transform.Find("Wheel")!.GameObject.GetComponent<SpinWheel>()!;
        host.StepFrames(2);

        wheel.SpinTheWheel();
        host.StepFrames(3);
        var speed = wheel.rb!.AngularVelocity.Z;
        wheel.SpinTheWheel();
        host.StepFrames(1);

        Assert.True(wheel.HasSpun);
        Assert.True(MathF.Abs(wheel.rb.AngularVelocity.Z) <= MathF.Abs(speed) + 1e-4f, "a second press sped the wheel up");
    }

    private static float ZAngle(Quaternion q) => MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)))) * 180f / MathF.PI;

    /// <summary>Signed degrees from <paramref name="at"/> to the nearest peg of a wheel turned by <paramref name="wheelAngle"/>.</summary>
    private static float NearestPegOffset(float wheelAngle, float at)
    {
        var d = Wrap(FirstPeg + wheelAngle - at);
        d %= PegSpacing;
        if (d > PegSpacing / 2f)
        {
            d -= PegSpacing;
        }

        return d;
    }

    /// <summary>The slice whose span holds the pointer (at 0 degrees), and how far the pointer is from that span's nearer border.</summary>
    private static int SliceUnderPointer(float wheelAngle, out float margin)
    {
        var local = Wrap(-wheelAngle + (PegSpacing / 2f));
        var slice = (int)(local / PegSpacing) % 8;
        var within = local - (slice * PegSpacing);
        margin = MathF.Min(within, PegSpacing - within);
        return slice;
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
