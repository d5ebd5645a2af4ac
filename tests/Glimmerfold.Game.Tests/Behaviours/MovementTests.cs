/*
 * Drives the movement behaviours through a simulated scene and checks where they leave their
 * objects, what they log and when they stop. Each test builds its own scene, sets the component's
 * public fields, takes one step and then, for tools that wait for a run, calls OnGameStart before
 * letting more time pass. A step is 0.02 s, and tools that act without a run already move during
 * the set-up step, so that step counts in their expected values. Two tests end the run through
 * GameManager's static event instead of calling the component, and the last one also starts it
 * through the level.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Behaviours.Movement;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Behaviours;

public sealed class MovementTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the output is handed over
    /// again before each one runs.
    /// </summary>
    public MovementTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// With a limit of 5 and a speed of 1, the mover gains 0.02 a step. In the last case 5.1 s is
    /// 255 steps: the 251st reaches 5.02, which is past the end and resets x to 0, and the
    /// remaining four give 0.08.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f, 1f, 8f)] // past the end (5, 0, 0) from the first step: back to the start every step
    [InlineData(0f, 1f, 1f, 0f)] // above y = 0 is past the end's y
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 5.1f, 0.08f)] // the step past x = 5 put it back at 0, and four steps have followed
    public void A_limited_mover_measures_its_end_from_the_designers_start_and_jumps_back_past_it(float x, float y, float seconds, float expectedX)
    {
        using var scene = new KitScene();
        var mover = scene.Add<ObjectMovement>("Mover", new Vector3(x, y, 0f));
        mover.willLimitMovement = true;
        mover.positiveDirection = true;
        mover.distanceLimit = new Vector3(5f, 0f, 0f);
        mover.moveSpeed = new Vector3(1f, 0f, 0f);
        scene.Steps(1);
        mover.OnGameStart();

        scene.Seconds(seconds);

        // The end is the limit itself even when the mover was placed at x = 8, so it is not
        // measured from where the object stands.
        Assert.Equal(new Vector3(5f, 0f, 0f), mover.endPos);
        Assert.Equal(expectedX, mover.Transform.Position.X, 2);
        Assert.Equal(y, mover.Transform.Position.Y);
    }

    /// <summary>
    /// The ramp gains 1 every 2 s up to 3, so the samples fall just before the first gain, just
    /// after each of the next ones, and well after the ceiling is reached.
    /// </summary>
    [Fact]
    public void The_ramp_adds_on_every_axis_each_interval_and_stops_at_its_ceiling()
    {
        using var scene = new KitScene();
        var mover = scene.Add<ObjectMovement>("Mover");
        mover.positiveDirection = true;
        (mover.speedIncrement, mover.speedIncrementTime, mover.maxSpeedIncrement) = (1f, 2f, 3f);
        scene.Steps(1);
        mover.OnGameStart();

        var seen = new List<float>();
        foreach (var until in new[] { 1.9f, 2.1f, 4.1f, 6.1f, 8.1f, 12f })
        {
            // The wait is worked out from the scene's clock and not from the previous sample, so
            // rounding to whole steps does not build up from one sample to the next. The added
            // step puts the reading just beyond the wanted time.
            scene.Seconds(until - scene.Runtime.Time.Time + KitScene.Step);
            seen.Add(mover.currSpeedIncrement);
        }

        Assert.Equal([0f, 1f, 2f, 3f, 3f, 3f], seen);
        var p = mover.Transform.Position;
        // Speeds of 0, 1 and 2 for two seconds each and then 3 for about six add up to roughly 24,
        // so 10 is a loose lower bound. The exact equality holds because each axis goes through
        // the same additions.
        Assert.True(p.X > 10f && p.X == p.Y && p.Y == p.Z, $"every axis moves by the ramp alone: {p}");
    }

    /// <summary>
    /// The loop moves towards negative values and sends an axis to its start value once that axis
    /// is below its end. The speeds 1, 0 and 3 make x still travel, y stand still and z wrap within
    /// the same 0.42 s, so a wrap that reset all axes together would show up in x or y.
    /// </summary>
    [Theory]
    [InlineData(false, -5f)]
    [InlineData(true, -5f)]
    [InlineData(false, 0.5f)] // a still axis already past its end is sent to its start
    public void A_loop_wraps_each_axis_on_its_own(bool anchored, float endY)
    {
        using var scene = new KitScene();
        var strip = scene.Create("Strip");
        var rect = strip.AddComponent<RectTransform>();
        var loop = strip.AddComponent<ObjectMoveLoop>();
        loop.rectTransform = rect;
        loop.useAnchoredPos = anchored;
        (loop.speedX, loop.speedY, loop.speedZ) = (1f, 0f, 3f);
        loop.endVector = new Vector3(-1f, endY, -1f);
        loop.startVector = new Vector3(0.5f, 9f, 0.5f);
        scene.Steps(1);

        // These 20 steps follow the set-up step, which already moved the strip, so 21 steps or
        // 0.42 s of travel are behind the values below.
        scene.Seconds(0.4f);

        // An anchored position has two components only, so z is filled with 0 here and its check
        // is left to the unanchored cases.
        var p = anchored ? new Vector3(rect.anchoredPosition, 0f) : strip.Transform.Position;
        Assert.Equal(-0.42f, p.X, 2); // not yet past -1
        Assert.Equal(endY > 0f ? 9f : 0f, p.Y);
        if (!anchored)
        {
            // At 0.06 a step, z reaches -1.02 on the 17th step and restarts at 0.5. Four more
            // steps take it to 0.26.
            Assert.Equal(0.5f - (3f * (0.42f - 0.34f)), p.Z, 2); // passed -1 at 0.34 s and started again
        }
    }

    [Fact]
    public void A_loop_without_its_element_says_so_once()
    {
        using var scene = new KitScene();
        scene.Host.Log.Expect("No transform");
        scene.Add<ObjectMoveLoop>("Strip");
        // Several steps are needed for the check to mean anything: an error raised on each step
        // would leave many entries and fail the single match.
        scene.Steps(10);
        Assert.Single(scene.Host.Log.Errors, e => e == "No transform");
    }

    /// <summary>
    /// A turn time of zero must neither divide by zero nor spin forever inside one frame: each step
    /// ends with one new yaw. The random bounds of -30 and 30 are added to the starting yaw of 90,
    /// giving 60 to 120.
    /// </summary>
    [Fact]
    public void Random_turns_with_no_turn_time_loop_a_frame_at_a_time_within_their_bounds_until_the_run_ends()
    {
        using var scene = new KitScene();
        var rotation = scene.Add<ObjectRotation>("Spinner");
        rotation.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        rotation.rotateTime = 0f;
        rotation.minRandomRotation = new Vector3(0f, -30f, 0f);
        rotation.maxRandomRotation = new Vector3(0f, 30f, 0f);
        scene.Steps(1);
        rotation.OnGameStart();

        var yaws = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            scene.Steps(1);
            var yaw = rotation.Transform.EulerAngles.Y;
            Assert.InRange(yaw, 59.9f, 120.1f);
            // Rounding keeps tiny float differences from counting as separate turns, so the count
            // below reflects real changes of direction.
            yaws.Add(MathF.Round(yaw, 2));
        }

        Assert.True(yaws.Count > 10, "a new turn each frame");
        // The lower bound is still the starting 90 minus 30 after twenty turns. Adding the random
        // range to the current yaw each time would let the bounds wander.
        Assert.Equal(new Vector3(0f, 60f, 0f), rotation.minRotation);

        GameManager.RaiseGameEnd(false);
        var stopped = rotation.Transform.Rotation;
        scene.Steps(10);
        Assert.Equal(stopped, rotation.Transform.Rotation);
    }

    /// <summary>
    /// Equal minimum and maximum make the random target certain, 40 degrees, so the shape of the
    /// turn can be checked against exact values.
    /// </summary>
    [Fact]
    public void A_random_turn_eases_in_and_out_over_its_time_and_stops_without_a_loop()
    {
        using var scene = new KitScene();
        var rotation = scene.Add<ObjectRotation>("Spinner");
        rotation.rotateTime = 0.5f;
        rotation.loopRandomRotation = false;
        rotation.minRandomRotation = rotation.maxRandomRotation = new Vector3(0f, 40f, 0f);
        scene.Steps(1);
        rotation.OnGameStart();

        scene.Steps(5);
        var early = rotation.Transform.EulerAngles.Y;
        scene.Steps(8);
        var past = rotation.Transform.EulerAngles.Y;
        scene.Seconds(0.5f);

        // After 5 steps a linear turn would be at 8 degrees, while the sine curve is at about 3.8.
        Assert.InRange(early, 0.5f, 40f * 0.2f); // 0.1 s of 0.5: slower than linear at the start
        // Thirteen steps are 0.26 s, or 0.52 of the turn, where the curve gives about 21.3
        // degrees.
        Assert.Equal(40f * (1f - MathF.Cos(MathF.PI * 0.52f)) / 2f, past, 1); // an in-out sine at 0.26 s
        Assert.Equal(40f, rotation.Transform.EulerAngles.Y, 2);
        // With the range now at zero, a further turn drawn from it would leave 40, so holding
        // still for a second shows that no loop runs.
        rotation.minRandomRotation = rotation.maxRandomRotation = Vector3.Zero;
        scene.Seconds(1f);
        Assert.Equal(40f, rotation.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Neither component gets OnGameStart, so all motion here comes from stepping the scene alone.
    /// </summary>
    [Fact]
    public void Constant_rotation_and_orbits_act_without_a_running_game()
    {
        using var scene = new KitScene();
        var spinner = scene.Add<ObjectRotation>("Spinner");
        spinner.rotateMode = RotationType.Constant;
        spinner.useLocal = true;
        spinner.rotationRate = new Vector3(0f, 45f, 0f);
        var centre = scene.Create("Centre", new Vector3(1f, 0f, 0f));
        var orbiter = scene.Add<ObjectRotateAround>("Moon", new Vector3(3f, 0f, 0f));
        orbiter.target = centre.Transform;
        orbiter.rotateAxis = Vector3.UnitY;
        orbiter.rotateSpeed = 90f;
        scene.Steps(1);

        scene.Seconds(1f);

        Assert.False(spinner.isGameActive);
        Assert.Equal(51 * KitScene.Step * 45f, spinner.Transform.LocalEulerAngles.Y, 2); // the first step turned too
        Assert.Equal(2f, Vector3.Distance(orbiter.Transform.Position, centre.Transform.Position), 3);
        // The moon starts 2 units from the centre and turns 91.8 degrees in 51 steps, which puts x
        // at about 0.94. Comparing whole numbers absorbs that extra step.
        Assert.Equal(1f, orbiter.Transform.Position.X, 0); // a quarter turn about the centre
    }

    /// <summary>
    /// The same expectations hold whether the component drives the transform or the body. Speed is
    /// 0, so only turning and falling can change the pose, and the body's own gravity is off, so
    /// any sinking comes from fallSpeed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steered_object_turns_at_its_rate_to_a_unit_rotation_and_sinks_once_it_may_fall(bool useBody)
    {
        using var scene = new KitScene();
        var body = scene.Ball("Boat", Vector3.Zero, gravity: false);
        var steer = body.GameObject.AddComponent<ObjectMoveToRotation>();
        steer.rigidBody = body;
        steer.useRigidBody = useBody;
        (steer.speed, steer.rotationSpeed, steer.fallSpeed) = (0f, 45f, 2f);
        (steer.lockRotX, steer.lockRotZ) = (true, true);
        scene.Steps(1);
        steer.OnGameStart();

        steer.SetRotation(90f);
        scene.Seconds(1f);
        Assert.Equal(45f, body.Transform.EulerAngles.Y, 0);
        // At 45 degrees a second, 2.2 s would carry the turn to 99, so reading 90 shows that it
        // stops at its target.
        scene.Seconds(1.2f);
        Assert.Equal(90f, body.Transform.EulerAngles.Y, 1);

        // A clamp on the quaternion's own y leaves a shorter quaternion: what is applied is its unit rotation.
        (steer.lockRotY, steer.yLimits) = (true, new Vector2(0f, 0.3f));
        // At a yaw of 90 the quaternion's y and w are both about 0.707. Clamping y to 0.3 leaves a
        // length of about 0.77, which has to be normalised before use.
        scene.Steps(2);
        Assert.Equal(1f, body.Transform.Rotation.Length(), 4);
        Assert.Equal(1f, body.Rotation.Length(), 4);

        steer.SetFall(true);
        // Half a second at a fall speed of 2 lowers the boat by 1.
        scene.Seconds(0.5f);
        Assert.Equal(-1f, body.Transform.Position.Y, 1);
    }

    /// <summary>
    /// SetOffset stores the yaw of 30 in force when it is called. The increment is added to that
    /// stored value, so the target is 45 and not the 95 that the later forced yaw of 80 would give.
    /// </summary>
    [Fact]
    public void Forcing_a_rotation_applies_it_at_once_and_increments_start_from_the_offset()
    {
        using var scene = new KitScene();
        var steer = scene.Add<ObjectMoveToRotation>("Boat");
        (steer.lockRotX, steer.lockRotZ, steer.useOffset) = (true, true, true);
        scene.Steps(1);

        steer.ForceRotation(30f);
        Assert.Equal(30f, steer.Transform.LocalEulerAngles.Y, 2);
        steer.SetOffset();
        steer.ForceRotation(80f);
        steer.SetRotationByIncrement(15f);
        Assert.True(Mathx.Angle(Mathx.Euler(0f, 45f, 0f), steer.targetQuaternion) < 0.01f);
    }

    /// <summary>
    /// The whole log is checked for a single entry, so ten steps with useRigidbody set, on an
    /// object given no body here, must add no other error.
    /// </summary>
    [Fact]
    public void A_tour_without_waypoints_says_so_once_and_stands_still()
    {
        using var scene = new KitScene();
        scene.Host.Log.Expect("no waypoints to move to");
        var tour = scene.Add<ObjectWaypointMovement>("Patrol", new Vector3(1f, 2f, 3f));
        tour.useRigidbody = true;
        tour.moveSpeed = 2f;
        scene.Steps(1);
        tour.OnGameStart();

        scene.Steps(10);

        Assert.Equal(new Vector3(1f, 2f, 3f), tour.Transform.Position);
        Assert.Single(scene.Host.Log.Errors);
    }

    /// <summary>
    /// One lap is 2 + 2 + 2.83 units, about 1.37 s at speed 5, so 150 steps cover just over two
    /// laps and reach the seventh target at about 2.7 s. The tour starts on waypoint 0, which is
    /// why the first index seen is 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tour_visits_its_waypoints_in_order_and_starts_over(bool useBody)
    {
        using var scene = new KitScene();
        var tour = useBody
            ? scene.Ball("Patrol", Vector3.Zero, gravity: false).GameObject.AddComponent<ObjectWaypointMovement>()
            : scene.Add<ObjectWaypointMovement>("Patrol");
        tour.useRigidbody = useBody;
        tour.moveSpeed = 5f;
        tour.vectorWaypoints = [new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, 2f, 0f)];
        scene.Steps(1);
        tour.OnGameStart();

        var visited = new List<int>();
        for (var i = 0; i < 150; i++)
        {
            scene.Steps(1);
            // Only a change of target is recorded, as the index stays the same for many steps in a
            // row.
            if (visited.Count == 0 || visited[^1] != tour.currIndex)
            {
                visited.Add(tour.currIndex);
            }
        }

        Assert.Equal([1, 2, 0, 1, 2, 0, 1], visited.Take(7));
        Assert.InRange(tour.Transform.Position.X, -0.5f, 2.5f);
    }

    /// <summary>
    /// Zero and negative durations skip the glide. With the time scale at 0 a glide could not
    /// progress, so the offset has to be set without waiting for time to pass.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    public void An_offset_with_no_glide_time_is_taken_at_once_even_while_time_stands_still(float duration, float timeScale)
    {
        using var scene = new KitScene();
        var target = scene.Create("Target", new Vector3(1f, 1f, 1f));
        var follower = scene.Add<TrackObject>("Follower");
        follower.targetObj = target.Transform;
        (follower.trackX, follower.trackY, follower.trackZ) = (true, true, true);
        scene.Steps(1);
        scene.Runtime.Time.TimeScale = timeScale;

        follower.ApplyOffset(new Vector3(0f, 2f, 0f), duration);
        scene.Steps(3);

        Assert.Equal(new Vector3(0f, 2f, 0f), follower.offSet);
        // Time runs again before the position is checked, so the follower can take up the target's
        // 1, 1, 1 plus the offset of 2 on y.
        scene.Runtime.Time.TimeScale = 1f;
        scene.Steps(2);
        Assert.Equal(new Vector3(1f, 3f, 1f), follower.Transform.Position);
    }

    /// <summary>
    /// Only y is tracked, so x and z keep their 7. The new z offset comes with x and y offsets of
    /// 0, so the glide runs from 1, 2, 3 to 0, 0, 5 and is halfway after 0.2 s.
    /// </summary>
    [Fact]
    public void Changing_the_z_offset_glides_every_axis_and_the_default_floor_holds_a_y_follower_at_zero()
    {
        using var scene = new KitScene();
        var (a, b) = (scene.Create("A", new Vector3(0f, -6f, 0f)), scene.Create("B", new Vector3(4f, 2f, 8f)));
        var follower = scene.Add<TrackObject>("Follower", new Vector3(7f, 7f, 7f));
        follower.targetObj = a.Transform;
        follower.secondTargetObj = b.Transform;
        follower.trackY = true;
        follower.willLimitTrackPosition = true;
        follower.offSet = new Vector3(1f, 2f, 3f);
        scene.Steps(1);

        Assert.Equal(new Vector3(7f, 0f, 7f), follower.Transform.Position); // midpoint y -2, +2 offset, floored at 0
        follower.ChangeOffsetZ(5f);
        scene.Seconds(0.2f);
        AssertNear(new Vector3(0.5f, 1f, 4f), follower.offSet);
        scene.Seconds(0.4f);
        AssertNear(new Vector3(0f, 0f, 5f), follower.offSet);
        // With the y offset gone, the midpoint of -2 is all that is left, so the floor is what
        // keeps y at 0 here.
        Assert.Equal(0f, follower.Transform.Position.Y);
    }

    /// <summary>
    /// The text holds a speed and a duration. The first change ends at 1.0 s and the second at 1.5
    /// s, and both return to the base speed of 5; restoring the speed found at the start of the
    /// second would leave 2.
    /// </summary>
    [Fact]
    public void Temporary_speed_changes_overlap_without_stacking_and_a_text_without_a_duration_changes_nothing()
    {
        using var scene = new KitScene();
        scene.Host.Log.Expect("is not two values");
        var steer = scene.Add<ObjectMoveToRotation>("Boat");
        steer.speed = 5f;
        var utility = steer.GameObject.AddComponent<ObjectRotUtility>();
        utility.rotObj = steer;
        scene.Steps(1);

        utility.ChangeSpeedTemporarily("2 1");
        scene.Seconds(0.5f);
        utility.ChangeSpeedTemporarily("3 1");
        Assert.Equal(3f, steer.currSpeed);
        scene.Seconds(0.6f);
        Assert.Equal(5f, steer.currSpeed); // the first one's end restores the base, though the second still runs
        utility.ChangeSpeedTemporarily("9");
        Assert.Equal(5f, steer.currSpeed);
        scene.Seconds(0.5f);
        Assert.Equal(5f, steer.currSpeed);
        utility.AllowFall();
        Assert.True(steer.willFall);
    }

    /// <summary>
    /// The mover gets no direct OnGameStart call: it has to react to the level's start and to the
    /// end of the run by itself. The half second beforehand shows that it stays put until then.
    /// </summary>
    [Fact]
    public void Tools_run_from_the_levels_game_start_until_the_runs_end()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var mover = game.Runtime.CreateObject("Mover").AddComponent<ObjectMovement>();
        mover.positiveDirection = true;
        mover.moveSpeed = new Vector3(1f, 0f, 0f);
        game.Host.StepSeconds(0.5f);
        Assert.False(mover.isGameActive);
        Assert.Equal(0f, mover.Transform.Position.X);

        LevelManager.Instance!.GameDoStart();
        game.Host.StepSeconds(1f);
        Assert.True(mover.isGameActive);
        Assert.Equal(1f, mover.Transform.Position.X, 1);

        GameManager.RaiseGameEnd(true);
        var stoppedAt = mover.Transform.Position.X;
        game.Host.StepSeconds(1f);
        Assert.False(mover.isGameActive);
        Assert.Equal(stoppedAt, mover.Transform.Position.X);
    }

    /// <summary>
    /// Compares by distance because a glided offset picks up float rounding that exact equality
    /// would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
