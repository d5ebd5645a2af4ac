/*
 * Checks the interaction components one at a time: tag filters, trigger contacts, dragging,
 * launching, growing, magnets, broadcasts, aligning and collider fitting. Each scene test builds
 * its objects in a fresh KitScene, sets fields, then either calls the component directly or steps
 * frames so that physics and input reach it. Listeners added to the components' events collect
 * what was raised, for comparison with the expected names or counts. Where a component works at
 * once inside the call, the test asserts without stepping.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Behaviours;
using Glimmerfold.Game.Behaviours.Interaction;

namespace Glimmerfold.Game.Tests.Behaviours;

[Collection("Runtime")]
public sealed class InteractionTests
{
    /// <summary>
    /// The filter text comes first and the object's tag second, and the filter has to contain the
    /// tag. "PlayerEnemy" therefore accepts "Enemy", while a filter of "Enemy" would not accept an
    /// object tagged "PlayerEnemy".
    /// </summary>
    [Theory]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "Play", true)] // any part of the text passes: the rule is a substring test
    [InlineData("PlayerEnemy", "Enemy", true)]
    [InlineData("Player", "Enemy", false)]
    [InlineData("Player", "Untagged", false)] // an untagged object no longer passes every filter
    [InlineData("", "Player", false)]
    public void A_tag_text_accepts_the_tags_it_holds(string text, string tag, bool accepted) =>
        Assert.Equal(accepted, TagText.Accepts(text, tag));

    [Theory]
    [InlineData("Player", true, true)]
    [InlineData("Player", false, false)]
    [InlineData("Untagged", true, false)]
    public void A_contact_of_an_accepted_tag_raises_its_events_while_detection_is_on(string ballTag, bool canDetect, bool heard)
    {
        using var scene = new KitScene();
        var zone = scene.Create("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The box reaches 1 unit each way from the origin, so the ball starts inside it and is
        // well outside once moved to x = 10.
        box.Size = new Vector3(2f, 2f, 2f);
        var collide = zone.AddComponent<ObjectCollide>();
        collide.targetTag = "PlayerEnemy";
        collide.logCollision = false;
        collide.SetCanDetect(canDetect);
        var events = new List<string>();
        collide.OnObjectCollide.AddListener(o => events.Add("in:" + o.Name));
        collide.OnObjectExit.AddListener(o => events.Add("out:" + o.Name));
        var ball = scene.Ball("Ball", new Vector3(0f, 0f, 0f), gravity: false);
        ball.GameObject.Tag = ballTag;

        scene.Steps(3);
        // The move is a jump without any velocity. The exit is noticed in the steps that follow,
        // so they must run before the events are compared.
        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        scene.Steps(3);

        // Comparing the whole list also proves that the entry is raised once, although the ball
        // stays inside for three steps. With detection off, or a rejected tag, the exit must be
        // silent too.
        Assert.Equal(heard ? new[] { "in:Ball", "out:Ball" } : [], events);
    }

    [Theory]
    [InlineData(false, false, 0)] // released without a reset: stays where dropped, no end event
    [InlineData(true, true, 1)]
    public void A_dragged_object_follows_the_pointer_and_only_a_resetting_one_returns_and_reports_the_end(bool reset, bool backAtStart, int ends)
    {
        using var scene = new KitScene();
        var camObj = scene.Create("Camera", new Vector3(0f, 0f, -10f));
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.AddComponent<Camera>();
        // Without perspective, a distance on the screen stands for the same world distance at any
        // depth, so the pointer positions convert exactly.
        cam.orthographic = true;
        var crate = scene.Create("Crate", new Vector3(0f, 0f, 0f));
        crate.AddComponent<BoxCollider>();
        var drag = crate.AddComponent<ObjectDrag>();
        drag.canDragAtStart = true;
        drag.resetOnDragEnd = reset;
        drag.dragObject = crate;
        var (starts, ended) = (0, 0);
        drag.OnDragStart.AddListener(_ => starts++);
        drag.OnDragEnd.AddListener(_ => ended++);
        scene.Steps(1);

        // The grab is 0.2 to the right of the crate's centre and the release point is (2.2, 1).
        // The crate moves by the difference, (2, 1), and does not jump to centre itself on the
        // pointer.
        var from = cam.WorldToScreenPoint(new Vector3(0.2f, 0f, 0f));
        var to = cam.WorldToScreenPoint(new Vector3(2.2f, 1f, 0f));
        scene.Host.Input.PointerDown(new Vector2(from.X, from.Y));
        // Each change of input gets its own frames, so that the press, the move and the release
        // are seen as separate events.
        scene.Steps(2);
        scene.Host.Input.MovePointer(new Vector2(to.X, to.Y));
        scene.Steps(2);
        // Taken before the release, because a resetting crate has already gone back by the time of
        // the checks.
        var dragged = crate.Transform.Position;
        scene.Host.Input.PointerUp();
        scene.Steps(2);

        Assert.Equal(1, starts);
        Assert.Equal(2f, dragged.X, 2); // the offset to the pointer is kept
        Assert.Equal(1f, dragged.Y, 2);
        Assert.Equal(ends, ended);
        Assert.Equal(backAtStart ? Vector3.Zero : dragged, crate.Transform.Position);
    }

    /// <summary>
    /// The factor is -500: 0.1 becomes -50 and 0.2 becomes -100. An input of 5 would give -2500 and
    /// is cut to -1000, and -3 would give 1500 and is cut to 1000.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, 9f, -50f, -100f, -100f)] // the input's y drives both y and z; its z is not read
    [InlineData(5f, 0f, 0f, -1000f, 0f, 0f)] // clamped to the axis' maximum
    [InlineData(-3f, -3f, 0f, 1000f, 1000f, 1000f)]
    public void A_launch_force_is_the_pull_turned_round_scaled_and_clamped(float x, float y, float z, float ex, float ey, float ez)
    {
        using var scene = new KitScene();
        var launch = scene.Add<ObjectLaunch>("Ball");
        var raised = Vector3.Zero;
        launch.updateLaunchForce.AddListener(v => raised = v);

        launch.SetLaunchForce(new Vector3(x, y, z));

        Assert.Equal(new Vector3(ex, ey, ez), launch.newLaunchForce);
        // The listener must receive the value after clamping, the same one that is stored.
        Assert.Equal(launch.newLaunchForce, raised);
    }

    [Fact]
    public void A_restarted_launch_object_is_held_again_and_cannot_be_launched_twice()
    {
        using var scene = new KitScene();
        var body = scene.Ball("Ball", new Vector3(0f, 1f, 0f), gravity: false);
        // The body is held by being kinematic, and launching has to release it. A pull of -0.1 on
        // Y gives an upward force of 50.
        body.IsKinematic = true;
        var launch = body.GameObject.AddComponent<ObjectLaunch>();
        launch.objRigidBody = body;
        launch.startPos = new Vector3(0f, 1f, 0f);
        launch.SetLaunchForce(new Vector3(0f, -0.1f, 0f));
        launch.LaunchObject();
        scene.Steps(5);
        Assert.False(body.IsKinematic);
        Assert.True(body.Transform.Position.Y > 1.01f);

        launch.RestartObject();
        // Sets a real force again, so that a zero force cannot be the reason the second launch
        // does nothing. The body has to stay kinematic at its start position.
        launch.SetLaunchForce(new Vector3(0f, -0.1f, 0f));
        launch.LaunchObject();
        scene.Steps(5);
        Assert.True(body.IsKinematic);
        Assert.Equal(new Vector3(0f, 1f, 0f), body.Transform.Position);
    }

    [Fact]
    public void Growth_stops_as_soon_as_one_axis_reaches_its_limit_and_moves_the_object_with_it()
    {
        using var scene = new KitScene();
        var grow = scene.Add<ObjectGrow>("Pillar");
        // Rates are in scale units a second, starting from a scale of 1. Z needs 0.5 s to reach
        // its limit of 2, and by then Y is at 1.5, far from its own limit of 15.
        grow.growRate = new Vector3(0f, 1f, 2f);
        grow.scaleLimit = new Vector3(15f, 15f, 2f);
        scene.Steps(1);
        grow.isGameActive = true;

        scene.Seconds(2f);

        var scale = grow.Transform.LocalScale;
        // The upper bounds leave room for about one step of overshoot: 0.04 on Z and 0.02 on Y.
        Assert.InRange(scale.Z, 2f, 2.05f); // z reached 2 first; y stopped with it
        Assert.InRange(scale.Y, 1.5f, 1.53f);
        Assert.Equal(scale.Y - 1f, grow.Transform.Position.Y, 4);

        grow.ResetScale();
        Assert.Equal(Vector3.One, grow.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, grow.Transform.Position);
    }

    [Fact]
    public void A_launch_pad_throws_accepted_bodies_along_their_facing_and_up()
    {
        using var scene = new KitScene();
        var pad = scene.Create("Pad");
        var zone = pad.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(2f, 2f, 2f);
        var launcher = pad.AddComponent<Launcher>();
        launcher.targetTags = "Player";
        // X is the speed along the body's own forward direction and Y the speed upward. Turned 90
        // degrees to face +x, the runner must end with (4, 3, 0).
        launcher.launchForce = new Vector2(4f, 3f);
        launcher.launchType = ForceMode.VelocityChange;
        var launched = 0;
        launcher.onLaunch.AddListener(() => launched++);
        var player = scene.Ball("Runner", new Vector3(0f, 0f, 0f), gravity: false);
        player.GameObject.Tag = "Player";
        player.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // facing +x
        // The crate's lowest point is 0.7, below the zone's top at 1, so it is inside and only its
        // tag keeps it from being thrown. The runner's top is at 0.5, so the two do not touch.
        var crate = scene.Ball("Crate", new Vector3(0f, 1.2f, 0f), gravity: false);

        scene.Steps(2);

        Assert.Equal(1, launched);
        Assert.Equal(4f, player.Velocity.X, 2);
        Assert.Equal(3f, player.Velocity.Y, 2);
        Assert.Equal(0f, player.Velocity.Z, 2);
        Assert.Equal(Vector3.Zero, crate.Velocity);
    }

    [Fact]
    public void A_magnet_pulls_the_named_bodies_inside_it_and_lets_go_of_those_that_leave()
    {
        using var scene = new KitScene();
        var magnetObj = scene.Create("Magnet");
        var zone = magnetObj.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 5f;
        var magnet = magnetObj.AddComponent<Magnet>();
        magnet.targetName = "Coin";
        // The magnet looks for its text within the object's name, so "Coin" finds "GoldCoin". The
        // rock is just as far away on the other side, which leaves the name as the only
        // difference.
        var coin = scene.Ball("GoldCoin", new Vector3(3f, 0f, 0f), gravity: false);
        var rock = scene.Ball("Rock", new Vector3(-3f, 0f, 0f), gravity: false);

        scene.Steps(5);

        Assert.True(coin.Velocity.X < -0.1f);
        Assert.Equal(Vector3.Zero, rock.Velocity);
        Assert.Single(magnet.bodies);
    }

    [Theory]
    [InlineData(0f, true)] // no delay: stays on
    [InlineData(0.5f, false)]
    public void A_broadcast_switches_the_listeners_of_its_id_found_at_start(float delay, bool onAfterASecond)
    {
        using var scene = new KitScene();
        var heart = scene.Create("Heart");
        heart.SetActive(false);
        var listener = scene.Add<ObjectListener>("Listener");
        listener.id = "heart";
        listener.targetObject = heart;
        var otherTarget = scene.Create("Other");
        otherTarget.SetActive(false);
        var other = scene.Add<ObjectListener>("OtherListener");
        other.id = "spade";
        other.targetObject = otherTarget;
        var broadcast = scene.Add<ObjectBroadcast>("Broadcast");
        // Listeners are gathered during this frame, so the ones meant to be found must exist
        // before it and the late one must be created after it.
        scene.Steps(1);
        var late = scene.Add<ObjectListener>("Late");
        late.id = "heart";
        var lateTarget = scene.Create("LateTarget");
        lateTarget.SetActive(false);
        late.targetObject = lateTarget;

        // The test sets no id on the broadcaster, so it relies on the component's default id
        // selecting "heart".
        broadcast.ActivateId(delay);
        scene.Steps(1);
        Assert.True(heart.ActiveSelf);
        Assert.False(otherTarget.ActiveSelf);
        Assert.False(lateTarget.ActiveSelf); // listeners created later are not found

        scene.Seconds(1f);
        Assert.Equal(onAfterASecond, heart.ActiveSelf);
    }

    [Fact]
    public void Aligning_takes_the_target_axes_with_the_offset_and_without_a_target_uses_the_tool()
    {
        using var scene = new KitScene();
        var tool = scene.Add<AlignObjectTool>("Tool", new Vector3(7f, 7f, 7f));
        var target = scene.Create("Target", new Vector3(1f, 2f, 3f));
        var a = scene.Create("A", new Vector3(9f, 9f, 9f));
        tool.objectsToAlign = [a, null];
        tool.alignX = tool.alignZ = true;
        // The 100 on Y is a trap: with only X and Z aligned, A must keep its own Y of 9.
        tool.alignOffset = new Vector3(0.5f, 100f, -1f);
        tool.alignTarget = target;

        tool.AlignToTarget();
        Assert.Equal(new Vector3(1.5f, 9f, 2f), a.Transform.Position);

        tool.alignTarget = null;
        // The message is logged during the call below, so the expectation has to be registered
        // first.
        scene.Host.Log.Expect("AlignObjTool: No align target set, using this object");
        tool.AlignToTarget();
        // The tool stands at (7, 7, 7), so X is 7 + 0.5 and Z is 7 - 1. The position is set afresh
        // and not added to the earlier result.
        Assert.Equal(new Vector3(7.5f, 9f, 6f), a.Transform.Position);
    }

    [Fact]
    public void A_collider_fitted_to_its_mesh_holds_the_origin_and_the_offset_over_the_scale()
    {
        using var scene = new KitScene();
        var obj = scene.Create("Block");
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        obj.AddComponent<MeshRenderer>().mesh = PrimitiveType.Cube;
        var box = obj.AddComponent<BoxCollider>();
        // An off-centre collider shows that fitting replaces the old centre as well as the size.
        box.Center = new Vector3(3f, 0f, 0f);
        var fit = obj.AddComponent<SetColliderSize>();
        fit.sizeOffset = new Vector3(1f, 0f, 0f);

        fit.SetColliderSizeToRenderer();

        Assert.Equal(Vector3.Zero, box.Center);
        // The size is in local units: 1 on X under a scale of 2 covers 2 world units. The offset
        // of 1 does not enlarge the result here.
        Assert.Equal(new Vector3(1f, 1f, 1f), box.Size);
    }
}
