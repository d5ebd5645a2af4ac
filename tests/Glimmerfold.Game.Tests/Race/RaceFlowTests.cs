/*
 * Takes a race from countdown to victory camera on a bare headless runtime, with no scene loaded.
 * The Countdown, Finish and Runner helpers build the objects, with RaceRig supplying racers and
 * manager, and simulated time is stepped by hand. xUnit makes a new instance for each test case,
 * so no state in host carries over. Fields are set first, then a frame is stepped, and only then
 * does a test start the timer, race or camera.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Race;

namespace Glimmerfold.Game.Tests.Race;

public sealed class RaceFlowTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(3, new[] { "3", "2", "1", "GO!" })]
    [InlineData(1, new[] { "1", "GO!" })]
    [InlineData(0, new[] { "0", "GO!" })] // the first tick still shows the number, then "GO!" a second later
    public void The_countdown_shows_each_number_for_a_second_then_GO_and_ends_once(int duration, string[] shown)
    {
        var (timer, text, bg) = Countdown(duration);
        var ends = 0;
        timer.onCountdownEnd.AddListener(() => ends++);
        host.StepFrames(1);

        timer.StartTimer();
        host.StepFrames(1);
        var seen = new List<string>();
        var endedAt = -1f;
        // Samples the text before each step and adds it only when it changes, so about three
        // seconds of frames for duration 3 come down to four entries. The window runs at least a
        // second past "GO!", time in which a repeated end would raise the count.
        for (var t = 0f; t < duration + 2f; t += host.FrameDelta)
        {
            if (seen.Count == 0 || seen[^1] != text.text)
            {
                seen.Add(text.text);
            }

            if (ends > 0 && endedAt < 0f)
            {
                endedAt = t;
            }

            host.StepFrame();
        }

        Assert.Equal(shown, seen);
        Assert.Equal(1, ends);
        // Durations 0 and 1 both end after one second, because 0 is shown for a second too;
        // duration 3 ends after three.
        Assert.InRange(endedAt, Math.Max(duration, 1) - 0.05f, Math.Max(duration, 1) + 0.05f);
        if (duration == 3)
        {
            Assert.Equal(Color.Green, bg.color); // the colour for 0, set with "GO!"
        }
    }

    [Fact]
    public void A_second_tap_on_the_racer_restarts_the_countdown_instead_of_running_two()
    {
        var (timer, text, _) = Countdown(3);
        var race = RaceRig.Manager(host);
        race.countdownTimer = timer;
        race.raceObjects.Add(host.Runtime.CreateObject("Racer"));
        var ends = 0;
        timer.onCountdownEnd.AddListener(() => ends++);
        host.StepFrames(1);

        race.SelectRacer(0);
        // The second tap falls 1.5 seconds into the first countdown. 2.9 seconds later the
        // restarted count is in its last second and shows "1", whereas the first, left running,
        // would have ended 1.4 seconds earlier and raised ends.
        host.StepSeconds(1.5f);
        race.SelectRacer(0);
        host.StepSeconds(2.9f);
        Assert.Equal((0, "1"), (ends, text.text));

        host.StepSeconds(0.3f);
        Assert.Equal("GO!", text.text);
        host.StepSeconds(2f);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void The_first_racer_through_the_line_wins_and_a_second_in_the_same_step_does_not()
    {
        var (finish, handler) = Finish();
        var first = Runner("First", -0.6f);
        var second = Runner("Second", -0.6f);
        // Both runners start with their front 0.1 short of the line's near face (-0.6 + 0.4
        // against -0.1), so at equal speed they touch it in the same step. Only z differs, and 1
        // is still inside the box, which spans -2 to 2.
        second.Transform.Position = new Vector3(-0.6f, 0f, 1f);
        host.StepFrames(1);
        RaceRig.Manager(host).SetRaceActive(true);

        host.StepUntil(() => finish.winnerSelected, 2f);
        host.StepSeconds(0.5f);

        Assert.Same(first, handler.overlappedRacer);
        Assert.True(first.hasWon);
        Assert.False(second.hasWon);
        Assert.Equal("First was first", handler.winText!.text);
        Assert.True(handler.winUi!.ActiveSelf);
        Assert.True(handler.victoryCam!.GameObject.ActiveSelf);
        Assert.Same(first.Transform, handler.victoryCam.Transform.Parent);
    }

    [Fact]
    public void Something_that_is_not_a_racer_closes_the_line_first_and_leaves_the_race_without_a_winner()
    {
        var (finish, handler) = Finish();
        // The crate sits at the origin, inside the line's box, before the race starts. The racer
        // needs about half a second from x -3 at speed 5, so it meets a line that is already
        // closed.
        var crate = host.Runtime.CreateObject("Crate");
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        crate.AddComponent<SphereCollider>().Radius = 0.4f;
        var racer = Runner("Racer", -3f);
        host.StepFrames(2);
        RaceRig.Manager(host).SetRaceActive(true);

        host.StepSeconds(1f);

        Assert.True(finish.winnerSelected);
        Assert.Null(handler.overlappedRacer);
        Assert.False(racer.hasWon);
        Assert.False(handler.winUi!.ActiveSelf);
    }

    [Fact]
    public void The_victory_camera_circles_the_winner_at_its_distance()
    {
        var winner = host.Runtime.CreateObject("Winner");
        winner.Transform.Position = new Vector3(50f, 0f, 0f);
        var cam = host.Runtime.CreateObject("VictoryCam");
        var victory = cam.AddComponent<VictoryCamera>();
        victory.victoryCam = cam.AddComponent<Camera>();
        victory.camOffset = new Vector3(-4f, 2f, 0f);
        victory.rotateSpeed = 90f;
        host.StepFrames(1);

        victory.SetTarget(winner);
        host.StepSeconds(1f);

        var offset = cam.Transform.Position - winner.Transform.Position;
        Assert.Equal(2f, offset.Y, 3);
        Assert.Equal(4f, new Vector2(offset.X, offset.Z).Length(), 2);
        // At 90 degrees a second the offset (-4, 2, 0) has made a quarter turn, so nearly all of
        // the 4 units lie along z. The absolute value leaves the direction of turning open.
        Assert.True(MathF.Abs(offset.Z) > 3.5f, $"a quarter turn round the winner, at {offset}");
    }

    private (RaceCountdownTimer Timer, Text Text, Image Bg) Countdown(int duration)
    {
        var obj = host.Runtime.CreateObject("Countdown");
        var timer = obj.AddComponent<RaceCountdownTimer>();
        timer.startCountdownDuration = duration;
        timer.countDownText = host.Runtime.CreateObject("Number", obj.Transform).AddComponent<Text>();
        timer.countDownBg = host.Runtime.CreateObject("Disc", obj.Transform).AddComponent<Image>();
        timer.timeColors = [new TimerColorDisplay { timeReq = 0, displayColor = Color.Green }];
        return (timer, timer.countDownText, timer.countDownBg);
    }

    /// <summary>
    /// Nothing here ties the line to the handler, so the tests also depend on the two connecting at
    /// run time. Panel and camera start inactive, which makes their later ActiveSelf a result of
    /// the win.
    /// </summary>
    private (FinishLine Line, RaceFinishHandler Handler) Finish()
    {
        var line = host.Runtime.CreateObject("Line");
        var box = line.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 3f, 4f);
        box.IsTrigger = true;
        var finish = line.AddComponent<FinishLine>();
        var handler = host.Runtime.CreateObject("Handler").AddComponent<RaceFinishHandler>();
        handler.usePlayerId = true;
        handler.winText = host.Runtime.CreateObject("WinText").AddComponent<Text>();
        handler.winUi = host.Runtime.CreateObject("WinUi");
        handler.winUi.SetActive(false);
        var cam = host.Runtime.CreateObject("VictoryCam");
        cam.SetActive(false);
        handler.victoryCam = cam.AddComponent<VictoryCamera>();
        return (finish, handler);
    }

    /// <summary>
    /// No lanes are passed, so a runner keeps the z a test gives it. The finish tests' distances
    /// and waits count on speed 5, not the rig's 10.
    /// </summary>
    private RacerController Runner(string name, float x)
    {
        var racer = RaceRig.Racer(host, null, name, x);
        racer.speed = 5f;
        return racer;
    }
}
