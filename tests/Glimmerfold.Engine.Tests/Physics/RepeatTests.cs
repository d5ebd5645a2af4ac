using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Engine.Tests.Physics;

/// <summary>
/// The same bodies placed the same way step to the same bits. Jitter files the pairs its broad phase finds in a
/// table whose places come from the pair's tree nodes through the process's own hash seed, so another process, or
/// the same bodies after a different history of colliders, walks the pairs in another order. Neither the solver's
/// results nor the order of the contact hooks may follow that walk.
/// </summary>
public sealed class RepeatTests
{
    private const int Steps = 240;

    [Fact]
    public void A_tumbling_pile_steps_to_the_same_bits_whatever_places_the_broad_phase_gives_its_pairs()
    {
        var plain = Play(strangers: 0, out _);
        foreach (var strangers in new[] { 1, 7, 40 })
        {
            var other = Play(strangers, out _);
            for (var step = 0; step < Steps; step++)
            {
                Assert.True(plain[step] == other[step], $"with {strangers} colliders made first the pile parts at step {step}:\n{plain[step]}\n{other[step]}");
            }
        }
    }

    [Fact]
    public void Contacts_that_begin_in_one_step_are_heard_in_the_same_order_whatever_places_the_broad_phase_gives_them()
    {
        Play(strangers: 0, out var plain);
        Assert.Contains(plain, e => e.Contains(',', StringComparison.Ordinal)); // several contacts begin in one step
        foreach (var strangers in new[] { 1, 7, 40 })
        {
            Play(strangers, out var other);
            Assert.Equal(plain, other);
        }
    }

    /// <summary>
    /// Drops a loose pile of balls and crates into a bin, after <paramref name="strangers"/> colliders far away that
    /// take tree nodes first. Returns each step's placements, bit for bit, and in <paramref name="heard"/> each step's
    /// collision enters as the pile's listener heard them.
    /// </summary>
    private static List<string> Play(int strangers, out List<string> heard)
    {
        using var scene = new PhysicsTestScene();
        for (var i = 0; i < strangers; i++)
        {
            scene.Box("Far" + i, new Vector3(500f + (3f * i), 0f, 0f), Vector3.One);
        }

        scene.Floor();
        scene.Box("WallL", new Vector3(-2.5f, 2f, 0f), new Vector3(1f, 4f, 6f));
        scene.Box("WallR", new Vector3(2.5f, 2f, 0f), new Vector3(1f, 4f, 6f));
        var log = new List<string>();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 24; i++)
        {
            var at = new Vector3(-1.5f + (i % 4 * 1.01f), 0.6f + (i / 4 * 1.05f), (i % 3 * 0.3f) - 0.3f);
            Rigidbody body;
            if (i % 2 == 0)
            {
                body = scene.Ball("Ball" + i, at, radius: 0.45f).Body;
            }
            else
            {
                var crate = scene.Box("Crate" + i, at, new Vector3(0.8f, 0.8f, 0.8f)).Obj;
                body = crate.AddComponent<Rigidbody>();
                crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f * i, 0f);
            }

            body.GameObject.AddComponent<EnterLog>().Log = log;
            bodies.Add(body);
        }

        var placements = new List<string>(Steps);
        heard = new List<string>(Steps);
        for (var step = 0; step < Steps; step++)
        {
            scene.Steps(1);
            placements.Add(string.Join(" ", bodies.Select(Bits)));
            heard.Add(string.Join(",", log));
            log.Clear();
        }

        return placements;
    }

    private static string Bits(Rigidbody body)
    {
        var p = body.Transform.Position;
        var r = body.Transform.Rotation;
        return string.Join(":", new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8")));
    }

    private sealed class EnterLog : Component
    {
        public List<string> Log = [];

        protected override void OnCollisionEnter(Collision collision) => Log.Add(Name + ">" + collision.GameObject.Name);
    }
}
