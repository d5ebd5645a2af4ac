/*
 * Covers the life of contact and trigger pairs: when a pair starts, goes on and ends, who hears
 * about it, and what the reports say. The tests place bodies in a PhysicsTestScene, put a
 * ContactRecorder on the objects of interest, advance by whole physics steps and compare the
 * recorded events, named as kind and other object, or their summary. Since a frame is one step,
 * exact event counts can be asserted. The small components at the end provoke special cases: a
 * hook that throws, a counter for the allocation test, and a component that replaces itself.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with one another, which keeps
/// the allocation test apart from the others in its collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class ContactTests
{
    [Fact]
    public void Unheard_contacts_are_not_tracked_and_a_listener_added_later_starts_with_an_enter()
    {
        using var scene = new PhysicsTestScene();
        scene.Floor();
        // With the default radius of 0.5 the ball starts exactly on the floor, whose top is at y =
        // 0, so there is a contact during the 30 steps although nobody listens.
        var (ballObj, _, _) = scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));

        scene.Steps(30);
        Assert.Equal(0, scene.Host.Runtime.Physics.ContactPairCount);

        // The contact is long established by now, yet the listener's first event must be an Enter,
        // because the pair is first tracked once somebody hears it.
        var late = ballObj.AddComponent<ContactRecorder>();
        scene.Steps(5);

        Assert.Equal(1, scene.Host.Runtime.Physics.ContactPairCount);
        Assert.Equal("CollisionEnter CollisionStay*", late.Summary("Collision"));
    }

    [Fact]
    public void A_listener_swapped_in_for_another_component_in_one_frame_hears_the_contacts()
    {
        // One component destroyed and a listener added in the same frame leave the object's component count as it
        // was; the new listener must be heard anyway.
        using var scene = new PhysicsTestScene();
        scene.Ball("Ball", Vector3.Zero, gravity: false);
        var zoneObj = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).Obj;
        var placeholder = zoneObj.AddComponent<Swapper>();
        // These steps get the trigger pair tracked before the swap, which is why the recorder must
        // later hear Stay and no Enter.
        scene.Steps(2);

        placeholder.SwapOnNextUpdate = true;
        scene.Steps(10);

        var recorder = zoneObj.GetComponent<ContactRecorder>();
        Assert.NotNull(recorder);
        // The trigger pair was already tracked (triggers are tested whoever listens), so the newcomer hears it go on.
        Assert.Equal("TriggerStay*", recorder.Summary("Trigger"));
        // Ten steps follow the request. Whether the step of the swapping frame is already heard
        // depends on the order of Update and physics within the frame, so nine is accepted too.
        Assert.InRange(recorder.Count("TriggerStay"), 9, 10);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_reports_enter_stays_and_exit_once_on_both_sides()
    {
        using var scene = new PhysicsTestScene();
        var (zoneObj, _) = scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zone = zoneObj.AddComponent<ContactRecorder>();
        var (ballObj, body, _) = scene.Ball("Ball", new Vector3(-3f, 0f, 0f), gravity: false);
        var ball = ballObj.AddComponent<ContactRecorder>();
        body.Velocity = new Vector3(5f, 0f, 0f);

        scene.Steps(70); // 7 m: from x = -3 to x = 4, well clear of the zone

        Assert.Equal("TriggerEnter TriggerStay* TriggerExit", zone.Summary("Trigger"));
        Assert.Equal("TriggerEnter TriggerStay* TriggerExit", ball.Summary("Trigger"));
        Assert.All(zone.Events, e => Assert.EndsWith(":Ball", e));
        Assert.All(ball.Events, e => Assert.EndsWith(":Zone", e));

        // Inside for 3 m (box 2 m + ball 1 m) at 0.1 m per step: about 30 steps of overlap.
        Assert.InRange(zone.Count("TriggerStay"), 25, 32);
        // A trigger reports the overlap but does not push, so the velocity must come out exactly
        // as it went in.
        Assert.Equal(Vector3.UnitX * 5f, body.Velocity);
        Assert.DoesNotContain(zone.Events, e => e.StartsWith("Collision", StringComparison.Ordinal));
    }

    [Fact]
    public void A_body_falling_asleep_inside_a_trigger_has_not_left_it()
    {
        using var scene = new PhysicsTestScene();
        var (zoneObj, _) = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var zone = zoneObj.AddComponent<ContactRecorder>();
        var (_, body, _) = scene.Ball("Ball", Vector3.Zero, gravity: false);

        Assert.True(scene.Host.StepUntil(() => body.IsSleeping, 5f), "the still body falls asleep");
        // Taken as a baseline: from here on the sleeping body must add exactly one Stay per step,
        // 50 in 50 steps.
        var staysWhenAsleep = zone.Count("TriggerStay");
        scene.Steps(50);

        Assert.Equal("TriggerEnter TriggerStay*", zone.Summary("Trigger"));
        Assert.True(body.IsSleeping);
        Assert.Equal(staysWhenAsleep + 50, zone.Count("TriggerStay"));

        // Woken and sent away, it does leave.
        body.AddForce(new Vector3(0f, 0f, 50f), ForceMode.VelocityChange);
        // At 50 m/s the ball covers 1 m per step, so ten steps take it far beyond the 2.5 m (half
        // the box plus the radius) at which the overlap ends.
        scene.Steps(10);
        Assert.Equal("TriggerEnter TriggerStay* TriggerExit", zone.Summary("Trigger"));
    }

    [Theory]
    [InlineData("enable")]
    [InlineData("create")]
    [InlineData("switch")]
    public void A_trigger_appearing_over_a_resting_body_reports_enter_at_the_next_step(string how)
    {
        using var scene = new PhysicsTestScene();
        var (_, body, _) = scene.Ball("Ball", Vector3.Zero, gravity: false);
        Assert.True(scene.Host.StepUntil(() => body.IsSleeping, 5f));

        var zoneObj = scene.Create("Zone", Vector3.Zero);
        // The recorder is in place before the collider exists, so an event sent too early would
        // show up in the empty check below.
        var zone = zoneObj.AddComponent<ContactRecorder>();
        BoxCollider? collider = null;
        if (how == "enable")
        {
            collider = zoneObj.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
            // Switched off before the first step, so the three steps run with the collider present
            // but not taking part.
            collider.Enabled = false;
            scene.Steps(3);
            collider.Enabled = true;
        }
        else if (how == "create")
        {
            collider = zoneObj.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
        }
        else
        {
            // A solid box that no body can touch (another layer), turned into a trigger.
            zoneObj.Layer = 5;
            scene.Physics.IgnoreLayerCollision(0, 5);
            collider = zoneObj.AddComponent<BoxCollider>();
            scene.Steps(3);
            // The layers are allowed to meet again and the box becomes a trigger between two
            // steps, so no step sees the solid box overlapping the ball.
            scene.Physics.IgnoreLayerCollision(0, 5, false);
            collider.IsTrigger = true;
        }

        // Changing a collider must not report anything by itself; the Enter belongs to the next
        // step.
        Assert.Empty(zone.Events);
        scene.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:Ball" }, zone.Events);
        scene.Steps(1);
        Assert.Equal("TriggerEnter TriggerStay*", zone.Summary("Trigger"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_or_disabled_collider_ends_its_pairs_with_one_exit(bool destroy)
    {
        using var scene = new PhysicsTestScene();
        var (zoneObj, _) = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var zone = zoneObj.AddComponent<ContactRecorder>();
        var floor = scene.Floor().Obj.AddComponent<ContactRecorder>();
        // The ball rests on the floor and lies inside the zone at once, so a single removal has to
        // end a collision pair and a trigger pair.
        var (ballObj, _, ballCollider) = scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        scene.Steps(10);
        Assert.Equal("TriggerEnter TriggerStay*", zone.Summary("Trigger"));
        Assert.Equal("CollisionEnter CollisionStay*", floor.Summary("Collision"));

        if (destroy)
        {
            scene.Runtime.Destroy(ballObj);
        }
        else
        {
            ballCollider.Enabled = false;
        }

        // Far more steps than the exit needs, so that a repeated Exit or a stray Stay after it
        // would change the summaries.
        scene.Steps(20);
        Assert.Equal("TriggerEnter TriggerStay* TriggerExit", zone.Summary("Trigger"));
        Assert.Equal("CollisionEnter CollisionStay* CollisionExit", floor.Summary("Collision"));
        Assert.Equal(0, scene.Physics.ContactPairCount);
    }

    [Fact]
    public void A_floor_under_many_balls_keeps_each_pair_apart_as_some_leave_and_others_arrive()
    {
        // The floor holds many pairs at once; removing some from the middle of its list must neither lose nor
        // double the others, and a ball that comes later starts a pair of its own.
        using var scene = new PhysicsTestScene();
        var (floorObj, floorCollider) = scene.Floor();
        var floor = floorObj.AddComponent<ContactRecorder>();
        // The balls are 1 m wide and stand 2 m apart, so they do not touch one another and the
        // floor is the partner in each pair.
        var balls = Enumerable.Range(0, 6).Select(i => scene.Ball("Ball" + i, new Vector3(i * 2f, 0.5f, 0f)).Obj).ToArray();
        scene.Steps(5);
        scene.Runtime.Destroy(balls[1]);
        scene.Runtime.Destroy(balls[3]);
        scene.Steps(5);
        // Cleared so that the counts below cover just the next three steps: three Stays for a ball
        // that was there already, one Enter and two Stays for the late one.
        floor.Events.Clear();

        scene.Ball("Late", new Vector3(-3f, 0.5f, 0f));
        scene.Steps(3);

        foreach (var name in new[] { "Ball0", "Ball2", "Ball4", "Ball5" })
        {
            Assert.Equal(3, floor.Events.Count(e => e == "CollisionStay:" + name));
        }

        Assert.Equal(new[] { "CollisionEnter:Late", "CollisionStay:Late", "CollisionStay:Late" }, floor.Events.Where(e => e.EndsWith(":Late", StringComparison.Ordinal)));
        Assert.DoesNotContain(floor.Events, e => e.EndsWith(":Ball1", StringComparison.Ordinal) || e.EndsWith(":Ball3", StringComparison.Ordinal));
        // Balls 0, 2, 4 and 5 plus the late one; the pairs of the two destroyed balls are gone.
        Assert.Equal(5, scene.Physics.ContactPairCount);

        // Ending a pair that was moved within the floor's list must not disturb the pairs that came after it.
        scene.Runtime.Destroy(balls[5]);
        floor.Events.Clear();
        scene.Steps(3);
        // The destroy lands at the end of the next frame, after that frame's step.
        Assert.Equal(new[] { "CollisionStay:Ball5", "CollisionExit:Ball5" }, floor.Events.Where(e => e.EndsWith(":Ball5", StringComparison.Ordinal)));
        Assert.Equal(3, floor.Events.Count(e => e == "CollisionStay:Late"));
        Assert.DoesNotContain("CollisionEnter:Late", floor.Events);
        Assert.Equal(4, scene.Physics.ContactPairCount);

        // The floor's own list of pairs is what a lookup from its side scans: it must hold exactly the live ones
        // while pairs end one after another from wherever they sit in it.
        var remaining = new List<string> { "Ball0", "Ball2", "Ball4", "Late" };
        // The order differs from the order of arrival, so pairs are taken out from different
        // places in the list.
        foreach (var name in new[] { "Ball2", "Ball0", "Late", "Ball4" })
        {
            // Entries count as live up to linkCount, so the rest of the array is left out. Both
            // sides are sorted because the position of a pair in the list is free to change.
            Assert.Equal(remaining.Order(), floorCollider.links.Take(floorCollider.linkCount).Select(l => l.Partner.GameObject.Name).Order());
            scene.Runtime.Destroy(scene.Runtime.FindObjectsOfType<SphereCollider>().Single(c => c.GameObject.Name == name).GameObject);
            remaining.Remove(name);
            // Two steps, since the destroy takes effect at the end of the first frame and the pair
            // then ends in the second.
            scene.Steps(2);
        }

        Assert.Equal(0, floorCollider.linkCount);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body_object()
    {
        using var scene = new PhysicsTestScene();
        var floorObj = scene.Floor().Obj;
        var floor = floorObj.AddComponent<ContactRecorder>();
        var root = scene.Create("Body", new Vector3(0f, 3f, 0f));
        var body = root.AddComponent<Rigidbody>();
        var onBody = root.AddComponent<ContactRecorder>();
        // Create sets a world position, so the foot at y = 2 hangs 1 m below the body at y = 3.
        // The root has no collider of its own, and whatever it hears comes through the foot.
        var foot = scene.Create("Foot", new Vector3(0f, 2f, 0f), root.Transform);
        var footCollider = foot.AddComponent<SphereCollider>();
        var onFoot = foot.AddComponent<ContactRecorder>();

        Assert.Same(body, footCollider.AttachedRigidbody);
        Assert.True(scene.Host.StepUntil(() => floor.Events.Count > 0, 3f));
        // Lets the body settle after the landing, so that the last normals and the height checked
        // below are those of a resting contact.
        scene.Steps(60);

        Assert.StartsWith("CollisionEnter CollisionStay", onBody.Summary("Collision"));
        Assert.StartsWith("CollisionEnter CollisionStay", onFoot.Summary("Collision"));
        Assert.All(onBody.Events, e => Assert.EndsWith(":Floor", e));
        // The floor is told about the object that holds the collider, while the body is available
        // separately as the other body.
        Assert.All(floor.Events, e => Assert.EndsWith(":Foot", e));
        Assert.Same(body, floor.LastOtherBody);
        Assert.Same(footCollider, floor.LastOtherCollider);

        // Normals point from the other collider to the receiver.
        Assert.True(onBody.LastNormal.Y > 0.9f, $"body normal {onBody.LastNormal}");
        Assert.True(floor.LastNormal.Y < -0.9f, $"floor normal {floor.LastNormal}");

        // The compound body rests on the foot, 1 m below its origin: the offset shape is where the child is.
        Assert.Equal(1.5f, root.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Enter_reports_the_approach_velocity()
    {
        using var scene = new PhysicsTestScene();
        scene.Floor();
        var (ballObj, _, _) = scene.Ball("Ball", new Vector3(0f, 3f, 0f));
        var ball = ballObj.AddComponent<ContactRecorder>();
        Assert.True(scene.Host.StepUntil(() => ball.Events.Count > 0, 3f));

        Assert.Equal("CollisionEnter:Floor", ball.Events[0]);
        var relative = ball.LastCollision!.RelativeVelocity;
        // The ball falls 2.5 m, from a centre height of 3 to 0.5. The value is positive although
        // the ball moves down, because it is the other side's velocity as seen from the receiver:
        // floor minus ball.
        Assert.True(relative.Y > 5f, $"relative velocity {relative}");
        // The floor has a collider but no Rigidbody, so there is no other body to report.
        Assert.Null(ball.LastOtherBody);
    }

    [Fact]
    public void Only_pairs_with_a_dynamic_body_collide()
    {
        using var scene = new PhysicsTestScene();
        var (wallObj, _) = scene.Box("Wall", new Vector3(3f, 0f, 0f), new Vector3(1f, 4f, 4f));
        var wall = wallObj.AddComponent<ContactRecorder>();
        var (moverObj, mover, _) = scene.Ball("Mover", Vector3.Zero, gravity: false);
        mover.IsKinematic = true;
        var moverLog = moverObj.AddComponent<ContactRecorder>();
        // Set 0.6 m to the side of the mover's path, closer than the two radii together (1 m). The
        // mover therefore hits it off centre, from about x = 0.7 on, and shoves it aside.
        var (_, ball, _) = scene.Ball("Ball", new Vector3(1.5f, 0f, 0.6f), gravity: false);

        for (var i = 1; i <= 80; i++)
        {
            mover.MovePosition(new Vector3(0.05f * i, 0f, 0f)); // past the ball, then into and through the static wall
            scene.Steps(1);
        }

        // 80 moves of 0.05 m make 4 m. The wall fills x = 2.5 to 3.5, so reaching 4 exactly means
        // that it did not hold the kinematic body back.
        Assert.Equal(new Vector3(4f, 0f, 0f), mover.Position);
        // Looks for the mover by name, since the pushed ball is dynamic and would be entitled to
        // touch the wall.
        Assert.DoesNotContain(wall.Events, e => e.EndsWith(":Mover", StringComparison.Ordinal));
        // The contact partner here is the ball. A prefix is compared, which leaves room for
        // further contacts with it.
        Assert.StartsWith("CollisionEnter CollisionStay* CollisionExit", moverLog.Summary("Collision"));
        Assert.True(ball.Velocity.Length() > 0.5f, "the kinematic body pushed the ball aside");
    }

    [Fact]
    public void Ignored_layers_neither_collide_nor_trigger()
    {
        using var scene = new PhysicsTestScene();
        var (floorObj, _) = scene.Floor();
        floorObj.Layer = 8;
        var (zoneObj, _) = scene.Box("Zone", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        zoneObj.Layer = 8;
        var zone = zoneObj.AddComponent<ContactRecorder>();
        var (ballObj, _, _) = scene.Ball("Ball", new Vector3(0f, 3f, 0f));
        ballObj.Layer = 2;
        var ball = ballObj.AddComponent<ContactRecorder>();
        scene.Physics.IgnoreLayerCollision(2, 8);
        // Set as (2, 8) and asked as (8, 2): the rule holds for the pair of layers, whichever is
        // named first.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(8, 2));

        scene.Steps(60);

        Assert.Empty(ball.Events);
        Assert.Empty(zone.Events);
        // From y = 3 the ball passes through the zone and then the floor, whose underside is at y
        // = -1, so being below -2 proves that neither the contact nor the trigger was merely left
        // unreported.
        Assert.True(ballObj.Transform.Position.Y < -2f, "fell through the ignored floor");
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_others_still_hear()
    {
        using var scene = new PhysicsTestScene();
        scene.Host.Log.Expect("ThrowingListener.OnTriggerEnter");
        var (zoneObj, _) = scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        // The thrower sits on the same object as the recorder, so an exception that cut the
        // dispatch short could cost the recorder its Enter.
        zoneObj.AddComponent<ThrowingListener>();
        var zone = zoneObj.AddComponent<ContactRecorder>();
        scene.Ball("Ball", Vector3.Zero, gravity: false);

        scene.Steps(3);

        Assert.Equal("TriggerEnter TriggerStay*", zone.Summary("Trigger"));
        Assert.Contains(scene.Host.Log.Errors, e => e.Contains("ThrowingListener.OnTriggerEnter", StringComparison.Ordinal));
    }

    [Fact]
    public void Steady_state_steps_allocate_nothing()
    {
        using var scene = new PhysicsTestScene();
        scene.Floor().Obj.AddComponent<CountingListener>();
        scene.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(6f, 1f, 6f), trigger: true).Obj.AddComponent<CountingListener>();
        for (var i = 0; i < 20; i++)
        {
            // Four layers of five: the remainder gives the column and the whole-number quotient
            // the layer. Ball 7 is in column 2 of layer 1, at x = 0 and y = 1.6. Neighbours in a
            // layer just touch, so the pile has contacts between balls as well as with the floor
            // and the zone.
            scene.Ball("Ball" + i, new Vector3((i % 5) - 2f, 0.5f + (i / 5 * 1.1f), 0f)).Obj.AddComponent<CountingListener>();
        }

        // Sleeping bodies would make the measured steps cheaper than real ones, so the pile is
        // kept awake.
        scene.Physics.AllowSleeping = false;
        // Warm-up: first-time work such as compiling methods and growing buffers must be over
        // before the measurement starts.
        scene.Steps(120);
        var physics = scene.Physics;
        var counter = scene.Runtime.FindObjectOfType<CountingListener>()!;
        var before = counter.Total;

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // Steps the physics directly instead of running host frames, so that allocations
            // elsewhere in a frame are not counted.
            physics.FixedStep(PhysicsTestScene.Step);
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Without this the test would also pass if no hooks were called. One listener's total is
        // enough to show that they were.
        Assert.True(counter.Total > before, "contacts were being reported");
        Assert.Equal(0, allocated);
    }

    private sealed class ThrowingListener : Component
    {
        /// <summary>
        /// Overrides Enter alone, so it throws when a pair begins and stays quiet in the steps
        /// after.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    private sealed class CountingListener : Component
    {
        public int Total;

        protected override void OnCollisionEnter(Collision collision) => Total++;

        /// <summary>
        /// Reads the contact count, so the measured steps include access to the collision's data
        /// and not just the call.
        /// </summary>
        protected override void OnCollisionStay(Collision collision) => Total += collision.ContactCount > 0 ? 1 : 0;

        protected override void OnCollisionExit(Collision collision) => Total++;

        protected override void OnTriggerEnter(Collider other) => Total++;

        protected override void OnTriggerStay(Collider other) => Total++;

        protected override void OnTriggerExit(Collider other) => Total++;
    }

    /// <summary>Destroys itself and adds a <see cref="ContactRecorder"/> in its place, both in one Update.</summary>
    private sealed class Swapper : Component
    {
        public bool SwapOnNextUpdate;

        protected override void Update()
        {
            if (SwapOnNextUpdate)
            {
                // Reset before the swap, so that another Update, should one still come, does not
                // add a second recorder.
                SwapOnNextUpdate = false;
                Runtime.DestroyComponent(this);
                // Comes after the destroy request on purpose: the component is still attached at
                // this point, and both changes fall into the same frame.
                GameObject.AddComponent<ContactRecorder>();
            }
        }
    }
}
