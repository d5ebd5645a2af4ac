/*
 * Runs ParticleSystem on a headless host and checks emission, lifetimes, capacity, scaling,
 * gravity, playback control and allocation. Make configures a system and attaches it to a new
 * object, and Burst uses Make for a system that fires once. The tests then advance the host's time
 * and read the particles back from the system. xunit builds a new instance of the class for each
 * test, so no test sees another's host, and Dispose ends the host afterwards.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Particles;

namespace Glimmerfold.Engine.Tests.Particles;

[Collection(AllocationCollection.Name)]
public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the random start values repeat from run to run.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { RandomSeed = 7 });

    public void Dispose() => host.Dispose();

    private ParticleSystem Make(Action<ParticleSystem> setup, Transform? parent = null)
    {
        // Configured before it is attached, as the content loader does, so playOnAwake sees the final values.
        var ps = new ParticleSystem();
        setup(ps);
        host.Runtime.CreateObject("Effect", parent).AddComponent(ps);
        return ps;
    }

    /// <summary>
    /// With a rate of 0 the burst is the sole source of particles, so the count is exactly n until
    /// they die, and one constant lifetime makes them die together.
    /// </summary>
    private ParticleSystem Burst(int n, float lifetime) => Make(ps =>
    {
        ps.looping = false;
        ps.duration = 0.5f;
        ps.rateOverTime = 0f;
        ps.startLifetime = new ParticleRange(lifetime);
        ps.bursts = [new ParticleBurst { time = 0f, count = n }];
    });

    [Fact]
    public void Burst_particles_live_for_their_lifetime_then_the_system_ends()
    {
        var ps = Burst(25, 1f);
        Assert.True(ps.IsPlaying);
        host.StepFrames(1);
        Assert.Equal(25, ps.ParticleCount);
        Assert.True(ps.IsAlive());

        // The particles are now a little over 0.9 s old, past the 0.5 s duration but short of
        // their 1 s lifetime. That gap is where IsPlaying and IsEmitting differ; the next 0.1 s
        // closes it.
        host.StepSeconds(0.9f);
        Assert.Equal(25, ps.ParticleCount);
        Assert.True(ps.IsPlaying); // the cycle is over but particles still fly
        Assert.False(ps.IsEmitting);

        host.StepSeconds(0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(33f)]
    public void Looping_emission_matches_the_rate(float rate)
    {
        var ps = Make(p =>
        {
            p.duration = 0.3f; // several cycles wrap within the second
            p.rateOverTime = rate;
            p.startLifetime = new ParticleRange(10f);
        });
        host.StepSeconds(1f);
        // Nothing dies within the second, so the count equals what was emitted, give or take one
        // fractional particle. The range also catches a remainder lost when a cycle wraps: at rate
        // 33 a 0.3 s cycle owes 9.9, and keeping only 9 from each of three cycles, plus 3 from the
        // last 0.1 s, would give 30 instead of at least 32.
        Assert.InRange(ps.ParticleCount, rate - 1, rate + 1);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Looping_bursts_fire_once_per_cycle()
    {
        var ps = Make(p =>
        {
            p.duration = 0.5f;
            p.rateOverTime = 0f;
            p.startLifetime = new ParticleRange(10f);
            p.bursts = [new ParticleBurst { time = 0f, count = 3 }, new ParticleBurst { time = 0.25f, count = 2 }];
        });
        host.StepSeconds(1.2f); // cycles start at 0, 0.5 and 1.0; the 0.25 burst fired at 0.25 and 0.75
        // Comes to 13, as the 10 s lifetime keeps them all. The third cycle's second burst is due
        // at 1.25 s, just after the run ends.
        Assert.Equal((3 * 3) + (2 * 2), ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_finish_and_stop_with_clear_removes_them()
    {
        var ps = Make(p =>
        {
            p.rateOverTime = 50f;
            p.startLifetime = new ParticleRange(0.5f);
        });
        host.StepSeconds(0.4f);
        var before = ps.ParticleCount;
        Assert.True(before > 10);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        host.StepFrames(1);
        // The upper bound shows that nothing new was emitted after Stop, the lower one that
        // particles in flight were kept.
        Assert.InRange(ps.ParticleCount, 1, before);
        host.StepSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        host.StepSeconds(0.2f);
        Assert.True(ps.IsAlive());
        ps.Stop(clear: true);
        Assert.False(ps.IsAlive());
        // Time runs on after the clear to show that emission does not resume.
        host.StepSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Capacity_caps_the_count_and_start_values_stay_in_range()
    {
        var ps = Make(p =>
        {
            p.maxParticles = 40;
            p.rateOverTime = 1000f;
            p.startLifetime = new ParticleRange(5f, 6f);
            p.startSize = new ParticleRange(0.2f, 0.4f);
            p.startSpeed = new ParticleRange(1f, 2f);
            p.shape = new ParticleShape { type = ParticleShapeType.Sphere, radius = 0f };
        });
        // Half a second at this rate asks for 500 particles, and with lifetimes of at least 5 s
        // none dies to make room, so the count stays at the cap of 40.
        host.StepSeconds(0.5f);
        Assert.Equal(40, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Lifetime, 5f, 6f);
            Assert.InRange(p.StartSize, 0.2f, 0.4f);
            Assert.InRange(p.Velocity.Length(), 0.999f, 2.001f);
        }

        // Measured once the system is full, so the 30 steps cover steady simulation and not the
        // growth of the buffer.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            ps.Simulate(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Object_scale_scales_size_and_distance_in_both_spaces()
    {
        foreach (var space in new[] { ParticleSimulationSpace.Local, ParticleSimulationSpace.World })
        {
            var parent = host.Runtime.CreateObject("Scaled " + space).Transform;
            parent.Position = new Vector3(10, 0, 0);
            parent.LocalScale = new Vector3(3, 3, 3);
            // A single particle leaving a point makes the two systems comparable, as they differ
            // only in parent. At speed 2 it rises about 1 in half a second, so about 3 under the
            // parent scaled by 3, and its size of 0.5 becomes 1.5.
            ParticleSystem Straight(Transform? under) => Make(p =>
            {
                p.looping = false;
                p.rateOverTime = 0f;
                p.bursts = [new ParticleBurst { count = 1 }];
                p.startSpeed = new ParticleRange(2f);
                p.startSize = new ParticleRange(0.5f);
                p.shape = new ParticleShape { type = ParticleShapeType.Point };
                p.simulationSpace = space;
            }, under);

            var plain = Straight(null);
            var scaled = Straight(parent);
            host.StepSeconds(0.5f);

            var a = plain.Particles[0];
            var b = scaled.Particles[0];
            Assert.Equal(0.5f, plain.WorldSize(a), 4);
            Assert.Equal(1.5f, scaled.WorldSize(b), 4);
            var plainRise = plain.WorldPosition(a).Y;
            Assert.True(plainRise > 0.5f);
            Assert.Equal(plainRise * 3f, scaled.WorldPosition(b).Y, 3);
            Assert.Equal(10f, scaled.WorldPosition(b).X, 3);
        }
    }

    [Fact]
    public void Gravity_pulls_down_and_local_particles_follow_the_object()
    {
        var ps = Make(p =>
        {
            p.looping = false;
            p.rateOverTime = 0f;
            p.bursts = [new ParticleBurst { count = 1 }];
            p.startSpeed = new ParticleRange(0f);
            p.gravityModifier = 1f;
            p.shape = new ParticleShape { type = ParticleShapeType.Point };
        });
        // The quarter turn tells the two spaces apart: gravity taken along the object's own axes
        // would move the particle along world X, which must stay near 0.
        ps.Transform.Rotation = Mathematics.Mathx.Euler(0, 0, 90); // gravity is still world down
        host.StepSeconds(1f);
        var p = ps.Particles[0];
        var world = ps.WorldPosition(p);
        Assert.InRange(world.Y, -5.5f, -4.3f); // about g/2 after one second
        Assert.Equal(0f, world.X, 2);

        // No step follows the move, so the particle's world position must be worked out from the
        // object's transform at the time of the call.
        ps.Transform.Position += new Vector3(4, 0, 0);
        Assert.Equal(4f, ps.WorldPosition(ps.Particles[0]).X, 2);
    }

    [Fact]
    public void Deactivation_clears_and_play_on_awake_restarts()
    {
        var ps = Make(p => p.rateOverTime = 30f);
        host.StepSeconds(0.5f);
        Assert.True(ps.IsAlive());
        ps.GameObject.SetActive(false);
        Assert.False(ps.IsAlive());
        // Deactivation must take the system out of the runtime's live registry as well as clear
        // its particles; activation puts it back.
        Assert.DoesNotContain(ps, ParticleSystemRegistry.Of(host.Runtime).Live);

        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Contains(ps, ParticleSystemRegistry.Of(host.Runtime).Live);
    }

    [Fact]
    public void A_system_has_its_buffer_from_when_it_is_made_sized_for_its_burst_and_its_first_play_allocates_nothing()
    {
        // A pooled effect is made with its pool and first played at a catch, in the middle of a run.
        var ps = Make(p =>
        {
            p.playOnAwake = false;
            p.looping = false;
            p.duration = 0.5f;
            p.rateOverTime = 0f;
            p.startLifetime = new ParticleRange(0.3f, 0.55f);
            p.bursts = [new ParticleBurst { time = 0f, count = 18 }];
        });
        // The buffer follows what the settings can keep alive, here one burst of 18, and not the
        // far larger maxParticles.
        Assert.InRange(ps.Capacity, 18, 32);
        Assert.Equal(1000, ps.maxParticles);

        host.StepFrames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        host.StepFrames(40);
        // Clearing and playing again covers reuse of a pooled effect: the burst has to fire
        // afresh, giving 18 again, from the same buffer.
        ps.Stop(clear: true);
        ps.Play();
        host.StepFrames(2);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(18, ps.ParticleCount);
    }

    [Fact]
    public void Emitting_past_what_the_settings_keep_alive_grows_the_buffer_up_to_the_maximum()
    {
        // Sized for a burst of 5, a looping rate raised later and explicit emits still reach maxParticles, no further.
        var ps = Burst(5, 1f);
        ps.maxParticles = 300;
        host.StepFrames(1);
        Assert.Equal(5, ps.ParticleCount);

        ps.Emit(200);
        Assert.Equal(205, ps.ParticleCount);
        // 205 and 200 more would be 405, so this call emits only the 95 that still fit.
        ps.Emit(200);
        Assert.Equal(300, ps.ParticleCount);

        ps.Stop(clear: true);
        ps.looping = true;
        // Raised after the buffer was sized. Half a second asks for 500 particles that live 1 s,
        // so the cap alone holds the count at 300.
        ps.rateOverTime = 1000f;
        ps.Play();
        host.StepSeconds(0.5f);
        Assert.Equal(300, ps.ParticleCount);
    }
}
