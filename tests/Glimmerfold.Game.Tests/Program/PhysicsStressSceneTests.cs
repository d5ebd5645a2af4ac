using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Samples;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The stress pile that frame figures are read from must stay what it says: 500 listening bodies, all in the box.</summary>
public sealed class PhysicsStressSceneTests
{
    // The walls' inner faces stand 4 m from the centre; the floor's top is at 0. A body's centre stays at least its
    // half size (0.25 m) inside, so this margin only forgives contact slop.
    private const float Inner = 4f, Slop = 0.1f;

    [Fact]
    public void Five_hundred_listening_bodies_settle_inside_the_walls_and_share_two_looks()
    {
        using var host = new HeadlessHost(RepoPaths.WithSamples());
        host.Runtime.Scenes.LoadScene("PhysicsStress");
        host.StepSeconds(10f);

        var bodies = host.Runtime.FindObjectsOfType<Rigidbody>();
        Assert.Equal(500, bodies.Count);
        var outside = bodies
            .Select(b => b.Position)
            .Where(p => Math.Abs(p.X) > Inner - 0.25f + Slop || Math.Abs(p.Z) > Inner - 0.25f + Slop || p.Y < 0.25f - Slop)
            .ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} bodies left the box, first at {outside.FirstOrDefault()}");

        // Every body listens and has landed on something. The pile has come to rest but for a few balls still
        // rolling (or bouncing) down its slope, so the frames measured after it settles time a standing pile: all but
        // those few still touch something. How many are still rolling moves with any change to the pile or the solver
        // (seen: 1 to 12), so the bound is a twentieth of the pile: far below a pile still falling, above that spread.
        var counters = bodies.Select(b => b.GetComponent<ContactCounter>()!).ToList();
        Assert.All(counters, c => Assert.True(c.EnterCount > 0, "a body that never touched anything"));
        const int StillSettling = 25;
        var moving = bodies.Count(b => b.Velocity.Length() > 0.1f);
        Assert.True(moving <= StillSettling, $"{moving} bodies still move faster than 0.1 m/s");
        var airborne = counters.Count(c => c.Touching == 0);
        Assert.True(airborne <= StillSettling, $"{airborne} bodies touch nothing");

        // Tints, not material copies: the 500 bodies keep two looks between them, so they draw in two groups.
        var looks = bodies
            .Select(b => b.GetComponent<MeshRenderer>()!)
            .Select(r => (r.mesh, r.material.color, r.material.texture))
            .Distinct()
            .Count();
        Assert.Equal(2, looks);
        Assert.Empty(host.Log.Errors);
    }
}
