using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Particles;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The sparkle field that particle frame figures are read from must keep about 10,000 particles alive.</summary>
public sealed class ParticleStressSceneTests
{
    [Fact]
    public void Ten_thousand_particles_stay_alive_once_the_first_ones_have_died()
    {
        using var host = new HeadlessHost(RepoPaths.WithSamples());
        host.Runtime.Scenes.LoadScene("ParticleStress");
        var systems = host.Runtime.FindObjectsOfType<ParticleSystem>();
        Assert.Equal(5, systems.Count);

        // The longest life is 2.4 s: by 3 s the field has reached its steady state, and it must hold there, not
        // pulse as cycles restart. No system may reach its cap, or the count would hold only because emission is dropped.
        host.StepSeconds(3f);
        var min = int.MaxValue;
        var max = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            host.StepFrame();
            var live = systems.Sum(s => s.ParticleCount);
            min = Math.Min(min, live);
            max = Math.Max(max, live);
            Assert.All(systems, s => Assert.True(s.ParticleCount < s.maxParticles, $"{s.GameObject.Name} is at its cap"));
        }

        Assert.InRange(min, 9_600, 10_400);
        Assert.InRange(max, 9_600, 10_400);
        Assert.Empty(host.Log.Errors);
    }
}
