using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Engine.Tests.Physics;

/// <summary>What a collision report holds when it is read, and how long pairs of resting and sleeping bodies last.</summary>
public sealed class ContactReportTests
{
    /// <summary>
    /// The ball's hook runs first (its collider is older than the floor's) and pulls the ball out of the contact; the
    /// floor, heard next in the same dispatch, must still read the contact that was reported.
    /// </summary>
    [Theory]
    [InlineData("collider disabled")]
    [InlineData("body disabled")]
    [InlineData("layers ignored")]
    public void A_report_read_after_an_earlier_hook_took_its_contact_apart_still_holds_the_contact(string disturbance)
    {
        using var scene = new PhysicsTestScene();
        var (ballObj, ballBody, ballCollider) = scene.Ball("Ball", new Vector3(0f, 1.5f, 0f));
        ballObj.Layer = 3;
        var floorObj = scene.Floor().Obj;
        var floor = floorObj.AddComponent<ReportReader>();
        var breaker = ballObj.AddComponent<EnterBreaker>();
        breaker.Break = disturbance switch
        {
            "collider disabled" => () => ballCollider.Enabled = false,
            "body disabled" => () => ballBody.Enabled = false,
            _ => () => scene.Physics.IgnoreLayerCollision(3, 0),
        };

        Assert.True(scene.Host.StepUntil(() => breaker.Broke, 2f), "the ball lands");

        var enter = Assert.Single(floor.Reports, r => r.Kind == "Enter");
        Assert.InRange(enter.ContactCount, 1, 4);
        Assert.True(Vector3.Dot(enter.Normal, -Vector3.UnitY) > 0.99f, $"normal towards the floor, got {enter.Normal}");
        Assert.InRange(enter.Point.Y, -0.1f, 0.1f);
        Assert.True(enter.RelativeVelocity.Y < -2f, $"the ball came down at its landing speed, got {enter.RelativeVelocity}");
    }

    [Theory]
    [InlineData("ball from the start")]
    [InlineData("ball, added while asleep")]
    [InlineData("floor, added while asleep")]
    public void A_sleeping_body_keeps_reporting_its_resting_contact(string listener)
    {
        using var scene = new PhysicsTestScene();
        var (ballObj, body, _) = scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        var floorObj = scene.Floor().Obj;
        var reader = listener == "ball from the start" ? ballObj.AddComponent<ReportReader>() : null;

        Assert.True(scene.Host.StepUntil(() => body.IsSleeping, 5f), "the resting ball falls asleep");
        reader ??= (listener.StartsWith("ball", StringComparison.Ordinal) ? ballObj : floorObj).AddComponent<ReportReader>();
        var before = reader.Reports.Count;
        scene.Steps(50);

        Assert.True(body.IsSleeping);
        Assert.Equal(before + 50, reader.Reports.Count);
        Assert.Equal("Enter", reader.Reports[0].Kind);
        Assert.All(reader.Reports.Skip(1), r => Assert.Equal("Stay", r.Kind));

        // Asleep, the kept manifold still gives the contact, its normal towards the receiver.
        var last = reader.Reports[^1];
        Assert.InRange(last.ContactCount, 1, 4);
        var towardsReceiver = ReferenceEquals(reader.GameObject, ballObj) ? Vector3.UnitY : -Vector3.UnitY;
        Assert.True(Vector3.Dot(last.Normal, towardsReceiver) > 0.99f, $"normal {last.Normal}");

        // Woken and lifted away, it leaves once.
        body.AddForce(new Vector3(0f, 6f, 0f), ForceMode.VelocityChange);
        scene.Steps(10);
        Assert.Single(reader.Reports, r => r.Kind == "Exit");
        Assert.Equal("Exit", reader.Reports[^1].Kind);
    }

    private readonly record struct Report(string Kind, int ContactCount, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    /// <summary>Reads everything a report holds at the moment it is delivered.</summary>
    private sealed class ReportReader : Component
    {
        public readonly List<Report> Reports = [];

        protected override void OnCollisionEnter(Collision collision) => Read("Enter", collision);

        protected override void OnCollisionStay(Collision collision) => Read("Stay", collision);

        protected override void OnCollisionExit(Collision collision) => Read("Exit", collision);

        private void Read(string kind, Collision collision)
        {
            var first = collision.ContactCount > 0 ? collision.GetContact(0) : default;
            Reports.Add(new Report(kind, collision.ContactCount, first.Point, first.Normal, collision.RelativeVelocity));
        }
    }

    /// <summary>Runs <see cref="Break"/> in its first enter, before any other listener of the pair is heard.</summary>
    private sealed class EnterBreaker : Component
    {
        public Action Break = () => { };
        public bool Broke;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (!Broke)
            {
                Broke = true;
                Break();
            }
        }
    }
}
