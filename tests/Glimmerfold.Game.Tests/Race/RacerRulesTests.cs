/*
 * Checks how a single racer responds to speed changes, lane switches, jumps, swipes, keys, flicker
 * and the finish, and how the progress bar follows it. A test sets fields, steps a frame so the
 * components start, activates the racer directly or through a RaceManager where it has to run, and
 * then steps simulated time. Expected numbers rest on the rig's values: base speed 10, a start on
 * lane 2 of 3, and lanes 2.5 apart.
 */
using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Gameplay.Obstacles;
using Glimmerfold.Game.Race;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Race;

public sealed class RacerRulesTests : IDisposable
{
    /// <summary>
    /// The content folder is needed by the model swap test, which loads a template from it.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { ContentRoot = RepoPaths.Content });

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(-20f, 1f, SpeedAdjutMethod.Flat, 2f, true)]          // floored at the minimum
    [InlineData(1.5f, 2f, SpeedAdjutMethod.Percentile, 15f, false)]
    [InlineData(10f, 1f, SpeedAdjutMethod.Set, 10f, true)]            // an equal speed counts as slowed
    [InlineData(14f, 1f, SpeedAdjutMethod.Set, 14f, false)]
    public void A_speed_change_holds_for_its_duration_locks_the_lane_only_when_it_slows_and_then_gives_the_base_speed_back(
        float val, float duration, SpeedAdjutMethod method, float during, bool slowed)
    {
        var racer = RaceRig.Racer(host, RaceRig.Lanes(host));
        racer.minSpeed = 2f;
        var slowedEvents = 0;
        var spedUpEvents = 0;
        racer.OnRacerSlowed.AddListener(() => slowedEvents++);
        racer.OnRacerSpedUp.AddListener(() => spedUpEvents++);
        host.StepFrames(1);
        racer.SetRaceActive(true);

        // Worked from base speed 10: Flat adds, so -20 gives -10, raised to minSpeed 2; Percentile
        // multiplies, 10 * 1.5 = 15; Set replaces the speed.
        racer.TempAdjustSpeed(val, duration, method);

        Assert.Equal(during, racer.currSpeed, 3);
        Assert.Equal(slowed, racer.IsLaneLocked);
        Assert.Equal((slowed ? 1 : 0, slowed ? 0 : 1), (slowedEvents, spedUpEvents));
        racer.SwitchLane(switchLeft: true);
        // A locked lane ignores the switch, so a slowed racer stays on lane 2 while a faster one
        // reaches lane 1.
        Assert.Equal(slowed ? 2 : 1, racer.currLaneIndex);

        // Looks 0.1 seconds before the duration ends and 0.1 seconds after, which pins the end
        // without relying on an exact frame.
        host.StepSeconds(duration - 0.1f);
        Assert.Equal(during, racer.currSpeed, 3);
        host.StepSeconds(0.2f);
        Assert.Equal(10f, racer.currSpeed);
        Assert.False(racer.IsLaneLocked);
    }

    [Fact]
    public void Lane_changes_slide_to_the_lane_in_the_switch_time_and_stop_at_the_last_lane()
    {
        var racer = RaceRig.Racer(host, RaceRig.Lanes(host));
        racer.laneSwitchDuration = 0.3f;
        host.StepFrames(1);
        racer.SetRaceActive(true);

        racer.SwitchLane(switchLeft: false);
        // Just short of half the 0.3 seconds, the racer must be between the lanes, which tells a
        // slide from an instant move. By 0.44 seconds it must have arrived.
        host.StepSeconds(0.14f);
        Assert.InRange(racer.Transform.Position.Z, -2f, -0.5f);
        host.StepSeconds(0.3f);
        Assert.Equal(-2.5f, racer.Transform.Position.Z, 3);

        // Past the last lane: the lane number stays and the racer with it.
        racer.SwitchLane(switchLeft: false);
        host.StepSeconds(0.4f);
        Assert.Equal((3, -2.5f), (racer.currLaneIndex, racer.Transform.Position.Z));
    }

    [Fact]
    public void A_lane_number_outside_the_lanes_is_clamped_with_an_error()
    {
        // Lane 0 comes from the racer's start and lane 7 from the direct GetLanePosition call;
        // clamping makes them lane 1 at 2.5 and lane 3 at -2.5.
        host.Log.Expect("lane 0 is outside 1..3").Expect("lane 7 is outside 1..3");
        var lanes = RaceRig.Lanes(host);
        var racer = RaceRig.Racer(host, lanes);
        racer.startLaneIndex = 0; // the field's default: a designer who forgot it
        host.StepFrames(1);

        Assert.Equal(2.5f, racer.Transform.Position.Z);
        Assert.Equal(-2.5f, lanes.GetLanePosition(7));
    }

    [Theory]
    [InlineData(-51f, 1)]  // towards smaller screen x: the lower lane number
    [InlineData(51f, 3)]
    [InlineData(50f, 2)]   // exactly the sensitivity is not a swipe
    [InlineData(-50f, 2)]
    public void A_swipe_longer_than_the_sensitivity_changes_lane_towards_its_side(float dx, int lane)
    {
        var racer = RaceRig.Racer(host, RaceRig.Lanes(host));
        var input = host.Runtime.CreateObject("Input").AddComponent<RacerInputController>();
        host.StepFrames(1);
        input.AssignRacer(racer.GameObject);
        racer.SetRaceActive(true);

        // A frame follows each move so that the input has the new position before the drag starts
        // or ends. The sensitivity is not set here: the cases depend on the controller's own value
        // of 50.
        host.Input.MovePointer(new Vector2(500f, 900f));
        host.StepFrames(1);
        input.StartDrag();
        host.Input.MovePointer(new Vector2(500f + dx, 900f));
        host.StepFrames(1);
        input.EndDrag();

        Assert.Equal(lane, racer.currLaneIndex);
    }

    [Fact]
    public void The_arrow_keys_change_lane_and_space_jumps_the_racer_the_player_took()
    {
        var racer = RaceRig.Racer(host, RaceRig.Lanes(host));
        var input = host.Runtime.CreateObject("Input").AddComponent<RacerInputController>();
        var race = RaceRig.Manager(host);
        race.raceObjects.Add(racer.GameObject);
        host.StepFrames(1);

        // Selecting the racer is what hands it to the input controller; the test never assigns it.
        // No countdown timer is set, so the race is activated by hand.
        race.SelectRacer(0);
        race.SetRaceActive(true);
        Assert.Same(racer, input.racerController);
        host.Input.PressKey(Engine.Input.Key.Left);
        host.StepFrames(2);
        host.Input.PressKey(Engine.Input.Key.Space);
        host.StepFrames(3);

        Assert.Equal(1, racer.currLaneIndex);
        Assert.True(racer.rb!.Velocity.Y > 1f, $"vertical speed {racer.rb.Velocity.Y}");
    }

    [Fact]
    public void A_flicker_after_a_model_swap_works_the_new_models_pieces_and_the_finish_shows_them_all()
    {
        var racer = RaceRig.Racer(host, RaceRig.Lanes(host));
        var variant = host.Runtime.Content.GetTemplate("race/RacerModelRed")!;
        host.StepFrames(1);

        racer.SetModel(variant);
        host.StepFrames(1);
        var pieces = racer.racerModelController!.RacerModel!.GetComponentsInChildren<SkinnedMeshRenderer>();
        // An empty list would pass both the All in the loop and the Assert.All after it, so those
        // checks need at least one piece.
        Assert.NotEmpty(pieces);
        Assert.Equal(pieces.Count, racer.racerModelController.racerRenders.Count);
        Assert.Equal(RacerController.RunState, racer.racerAnim!.GetCurrentStateName());

        racer.StartRacerFlicker();
        var seenHidden = false;
        for (var i = 0; i < 30; i++)
        {
            host.StepFrames(1);
            seenHidden |= pieces.All(p => !p.Enabled);
        }

        Assert.True(seenHidden, "the new model never flickered");
        // The finish can arrive while the pieces are hidden, so it must show them again as well as
        // stop and pose the racer.
        racer.SetReachedFinishLine();
        Assert.All(pieces, p => Assert.True(p.Enabled));
        Assert.Equal(RacerController.PoseState, racer.racerAnim.GetCurrentStateName());
        Assert.Equal(0f, racer.currSpeed);
    }

    [Fact]
    public void A_flicker_without_a_speed_change_keeps_going_and_a_speed_change_ending_stops_it_visible()
    {
        var racer = RaceRig.Racer(host, RaceRig.Lanes(host));
        host.StepFrames(1);
        var pieces = racer.racerModelController!.racerRenders;

        racer.StartRacerFlicker();
        // The flicker has no time limit within these three seconds. The speed change running out
        // after 0.5 seconds is what ends it, and that must leave the pieces visible.
        host.StepSeconds(3f);
        Assert.True(racer.isFlickering);

        racer.TempAdjustSpeed(-1f, 0.5f, SpeedAdjutMethod.Flat);
        host.StepSeconds(1f);
        Assert.False(racer.isFlickering);
        Assert.All(pieces, p => Assert.True(p!.Enabled));
    }

    [Fact]
    public void A_racer_runs_only_while_the_race_is_active_and_may_jump_again_in_the_air()
    {
        var racer = RaceRig.Racer(host, RaceRig.Lanes(host));
        host.StepFrames(1);
        // The race is not active yet, so this jump must have no effect.
        racer.Jump();
        host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, racer.Transform.Position);

        RaceRig.Manager(host).SetRaceActive(true);
        host.StepSeconds(1f);
        Assert.InRange(racer.Transform.Position.X, 9f, 11f);

        racer.Jump();
        host.StepFrames(3);
        var firstRise = racer.rb!.Velocity.Y;
        // Comes three frames after the first jump, with the racer still rising; the upward speed
        // may not drop more than 0.01 below the first.
        racer.Jump();
        host.StepFrames(3);
        Assert.True(firstRise > 0f && racer.rb.Velocity.Y >= firstRise - 0.01f, $"{firstRise} then {racer.rb.Velocity.Y}");
    }

    [Fact]
    public void The_progress_bar_fills_from_the_distance_and_a_racer_at_the_line_shows_it_there()
    {
        var racer = RaceRig.Racer(host, null);
        var finish = host.Runtime.CreateObject("Finish");
        finish.Transform.Position = new Vector3(100f, 0f, 0f);
        var started = Progress(racer.GameObject, finish);
        var atLine = Progress(finish, finish);
        host.StepFrames(1);
        // The starting distance of 100 has to be taken in the frame before this move. At x 25, 75
        // of 100 remain, and the bar shows that remaining share, 0.75, not the 0.25 covered.
        racer.Transform.Position = new Vector3(25f, 0f, 0f);
        host.StepSeconds(0.1f);

        Assert.Equal(0.75f, started.fillImage!.fillAmount, 3);
        // With racer and finish the same object the starting distance is 0, where a plain division
        // would be 0 / 0; the bar must read 0.
        Assert.Equal(0f, atLine.racerInitDistance);
        Assert.Equal(0f, atLine.fillImage!.fillAmount);
    }

    private RacerProgress Progress(GameObject racer, GameObject finish)
    {
        var bar = host.Runtime.CreateObject("Bar");
        var progress = bar.AddComponent<RacerProgress>();
        progress.fillImage = bar.AddComponent<Engine.UI.Image>();
        progress.iconTransform = host.Runtime.CreateObject("Icon").AddComponent<Engine.UI.RectTransform>();
        progress.racer = racer;
        progress.finishLine = finish;
        return progress;
    }
}
