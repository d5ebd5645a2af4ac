/*
 * Checks how objectives move, turn, speed up, touch the player and expire. The two theories call
 * static functions of ObjectiveController with plain numbers and need no world. The facts each
 * build their own HeadlessHost, step a frame so that new components start, then step time or call
 * OnPlayerCollide directly instead of moving bodies into contact. MakeObjective gives the shared
 * starting state, and the expected speeds in the boost test follow from its speed of 4.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Gameplay.Objectives;
using Glimmerfold.Game.Gameplay.Player;

namespace Glimmerfold.Game.Tests.Gameplay;

public sealed class ObjectiveRulesTests
{
    /// <summary>
    /// A boost going up multiplies and one going down divides: 4 * 2 = 8 and 4 / 2 = 2.
    /// </summary>
    [Theory]
    [InlineData(2f, true, 8f)]
    [InlineData(2f, false, 2f)]
    [InlineData(0f, true, 4f)] // a factor of 0 leaves the speed alone: no infinity, no NaN position
    [InlineData(0f, false, 4f)]
    public void Boosts_scale_the_speed_and_a_zero_factor_is_skipped(float factor, bool up, float expected) =>
        Assert.Equal(new Vector3(0f, expected, 0f), ObjectiveController.Boost(new Vector3(0f, 4f, 0f), factor, up));

    /// <summary>
    /// The start is 0 and the range 2, so the turn points lie at 2 and -2, and a turn also needs
    /// the heading to point outwards. At x = 6 with heading -1 the objective is far past its range,
    /// yet it keeps its course.
    /// </summary>
    [Theory]
    [InlineData(2.1f, 1f, 0.7f, true)]    // past the turn point at start + range
    [InlineData(1.9f, 1f, 0.7f, false)]
    [InlineData(-2.1f, -1f, 0.3f, true)]
    [InlineData(6f, 1f, 1.2f, true)]      // beyond the right edge and still heading out
    [InlineData(6f, -1f, 1.2f, false)]    // beyond the edge but coming back in: no flip every step
    [InlineData(-6f, 1f, -0.2f, false)]
    public void A_slalom_turns_at_its_range_and_only_turns_back_in_at_an_edge(float x, float dir, float viewportX, bool turns) =>
        Assert.Equal(turns, ObjectiveController.ShouldTurn(x, dir, 0f, 2f, viewportX));

    [Fact]
    public void Boost_phases_speed_up_live_objectives_and_one_spawned_during_a_boost_ends_slower()
    {
        using var host = new HeadlessHost();
        // Started ahead of the boost, this one takes both halves of it: 4 to 8 when it begins, 8
        // to 4 when it ends.
        var before = MakeObjective(host, "Before");
        host.StepFrames(1);
        var player = host.Runtime.CreateObject("Player").AddComponent<PlayerController>();
        host.StepFrames(1);

        player.SetTempImmunity(1f);
        host.StepFrames(1);
        // Created at speed 4 while the boost already runs, so it misses the doubling but still
        // takes the halving at the end: 4 / 2 = 2.
        var during = MakeObjective(host, "During");
        host.StepFrames(1);
        Assert.Equal(8f, before.speed.Y);
        // Steps past the 1 second of immunity, whose end also ends the boost.
        host.StepSeconds(1.1f);

        Assert.Equal(4f, before.speed.Y);
        Assert.Equal(2f, during.speed.Y);
    }

    [Fact]
    public void A_bad_collectable_does_no_damage_while_immune_and_a_grow_objective_needs_a_parent()
    {
        using var host = new HeadlessHost();
        var avatar = host.Runtime.CreateObject("Player");
        var player = avatar.AddComponent<PlayerController>();
        var health = avatar.AddComponent<HealthController>();
        // The contact is reported on this child, and the grow objective measures its parent: the
        // avatar at scale 1 is larger than the seed's 0.5, so it grows to 1.1.
        var hitbox = host.Runtime.CreateObject("Hitbox", avatar.Transform);
        hitbox.Tag = "Player";
        var bad = MakeObjective(host, "Spike");
        var grow = host.Runtime.CreateObject("Seed").AddComponent<GrowObjectiveController>();
        grow.scale = new Vector3(0.5f);
        host.StepFrames(1);

        player.SetTempImmunity(2f);
        bad.OnPlayerCollide(hitbox);
        Assert.Equal(3f, health.CurrVal);

        grow.OnPlayerCollide(hitbox);
        Assert.Equal(new Vector3(1.1f), avatar.Transform.LocalScale);

        // The avatar itself touched, with no parent to measure: counted as smaller, nothing grows.
        grow.OnPlayerCollide(avatar);
        Assert.Equal(new Vector3(1.1f), avatar.Transform.LocalScale);
    }

    [Fact]
    public void An_effect_without_a_particle_system_is_still_removed_after_a_default_lifetime()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = RepoPathsContent() });
        Engine.Content.ContentTypes.Register(typeof(ObjectiveController).Assembly);
        var coin = MakeObjective(host, "Coin");
        host.StepFrames(1);
        var template = host.Runtime.Content.GetTemplate("run/Player")!;

        coin.SpawnParticleEffect(template, Vector3.One);
        var effect = host.Runtime.FindObjectOfType<ParticleHandler>()!;
        // With no particle system to take a duration from, the handler holds the default, and the
        // object is gone 0.1 seconds after that has passed.
        Assert.Equal(ObjectiveController.DefaultEffectLifetime, effect.lifetime);
        host.StepSeconds(ObjectiveController.DefaultEffectLifetime + 0.1f);
        Assert.True(effect.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_untouched_objective_ends_after_its_lifespan()
    {
        using var host = new HeadlessHost();
        var coin = MakeObjective(host, "Coin");
        coin.lifeSpan = 4f;
        host.StepFrames(1);
        // The two steps bracket the lifespan of 4: still there at about 3.9 seconds, gone at about
        // 4.1.
        host.StepSeconds(3.9f);
        Assert.False(coin.GameObject.IsDestroyed);
        host.StepSeconds(0.2f);
        Assert.True(coin.GameObject.IsDestroyed);
    }

    private static string RepoPathsContent() => Program.RepoPaths.Content;

    /// <summary>
    /// The fields are set before the caller steps its first frame, so the objective starts with
    /// them. A test about expiry must replace the lifeSpan of 0.
    /// </summary>
    private static CollectObjectiveController MakeObjective(HeadlessHost host, string name)
    {
        var obj = host.Runtime.CreateObject(name).AddComponent<CollectObjectiveController>();
        obj.speed = new Vector3(0f, 4f, 0f);
        obj.direction = new Vector3(0f, -1f, 0f);
        obj.lifeSpan = 0f;
        return obj;
    }
}
