/*
 * Loads the physics showcase in an in-process host, triggers one explosion directly in code and
 * checks the three effects wired to it: sparks, animation and panel kick. The state is asserted
 * before and after, so each change can be put down to the explosion.
 */
using System.Numerics;
using Glimmerfold.Engine.Animation;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Particles;
using Glimmerfold.Samples;
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The physics showcase's designer wiring: what one explosion sets off besides the push.</summary>
public sealed class PhysicsShowcaseSceneTests
{
    [Fact]
    public void An_explosion_bursts_sparks_at_the_point_spins_the_bobber_and_kicks_the_panel()
    {
        using var host = new HeadlessHost(RepoPaths.WithSamples());
        host.Runtime.Scenes.LoadScene("PhysicsShowcase");
        host.StepSeconds(5f);

        var exploder = host.Runtime.FindObject("PhysicsShowcase:Exploder")!.GetComponent<ClickExplosion>()!;
        var animator = host.Runtime.FindObject("PhysicsShowcase:Bobber/Hover")!.GetComponent<Animator>()!;
        var panel = host.Runtime.FindObject("PhysicsShowcase:Canvas/Panel")!.GetComponent<TweenPulse>()!;
        var sparks = host.Runtime.FindObject("PhysicsShowcase:Sparks")!.GetComponent<ParticleSystem>()!;
        Assert.Equal("Hover", animator.GetCurrentStateName());
        Assert.Equal(0, sparks.ParticleCount);

        var point = new Vector3(0.5f, 0f, 0.5f);
        exploder.Explode(point);
        // The effects are read within two frames, while the sparks are still close to where they
        // started.
        host.StepFrames(2);

        Assert.Equal("Spin", animator.GetCurrentStateName());
        Assert.Equal(1, panel.KickCount);
        // This check has to stay beside the next one, since Assert.All passes on an empty
        // collection.
        Assert.True(sparks.ParticleCount > 0);
        Assert.All(sparks.Particles.ToArray(), p => Assert.InRange(Vector3.Distance(sparks.WorldPosition(p), point), 0f, 1f));
        Assert.Empty(host.Log.Errors);

        // The spin plays once and settles back into hovering.
        host.StepSeconds(1.5f);
        Assert.Equal("Hover", animator.GetCurrentStateName());
    }
}
