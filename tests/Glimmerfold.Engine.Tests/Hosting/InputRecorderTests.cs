/*
 * Checks that a recorded input session replays identically, and that the script format refuses bad
 * lines and reads click targets correctly. The main test loads a small panel, plays a session on
 * the headless device while an InputRecorder writes it to a file, then loads the same panel in a
 * second host and lets an InputScriptPlayer replay the file. A Watcher component notes the input
 * seen in each frame, and the two lists must be equal. The panel has to be the same both times,
 * because recorded clicks may name its objects.
 */
using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.Hosting;

public sealed class InputRecorderTests
{
    [Fact]
    public void A_recording_replays_every_frame_of_input_as_the_game_saw_it()
    {
        // The random folder name keeps parallel runs apart; the finally block removes the folder
        // even when a check fails.
        var folder = Path.Combine(Path.GetTempPath(), "glimmerfold-recording-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "session.txt");
        try
        {
            List<string> played;
            string text;
            using (var host = new HeadlessHost())
            {
                var watcher = LoadPanel(host);
                var recorder = host.Runtime.AddSystem(new InputRecorder(file, 42, 1080, 1920));
                Play(host);
                // Finish comes before the file is read; the closing "end" line checked below must
                // be in it by then.
                recorder.Finish();
                played = watcher.Frames;
                text = File.ReadAllText(file);
            }

            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal("seed 42", lines[0]);
            Assert.Equal("screen 1080 1920", lines[1]);

            // The press on the button names it with its offset, held four frames; the one on the second twin cannot name it
            // (its path finds the first).
            Assert.Contains(lines, l => l.EndsWith(" click Panel:Go@40,-30 " + (4 / 60f).ToString("R", CultureInfo.InvariantCulture), StringComparison.Ordinal));
            // This position lies in the second Twin, which covers 600 to 800 across and 900 to
            // 1100 upwards. Its name would lead the replay to the first one, so the plain position
            // is written.
            Assert.Contains(lines, l => l.EndsWith(" click 705,1000", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith(" pointer-down 900,1500", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith(" key-down Left", StringComparison.Ordinal));
            // The quotes preserve the trailing space, and the typed quote mark is escaped so that
            // it does not end the text.
            Assert.Contains(lines, l => l.EndsWith(" type \"h\\\"é \"", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith(" focus false", StringComparison.Ordinal));
            Assert.EndsWith(" end", lines[^1], StringComparison.Ordinal);

            var script = InputScript.Load(file);
            Assert.Equal(42, script.Seed);
            using var replay = new HeadlessHost();
            var again = LoadPanel(replay);
            var player = replay.Runtime.AddSystem(new InputScriptPlayer(script, replay.Input));
            // The frame limit ends the loop if the script never does.
            while (!player.Ended && replay.Runtime.Time.FrameCount < 1000)
            {
                replay.StepFrame();
            }

            // The lines carry the frame number, so input that arrives one frame early or late
            // makes the lists differ, as does a replay of another length.
            Assert.Equal(played, again.Frames);
            Assert.Empty(player.FailedExpectations);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Theory]
    [InlineData("seed x", "seed takes one whole number")]
    [InlineData("seed 1\nseed 2", "a second seed line")]
    [InlineData("screen 540", "screen takes a width and a height")]
    [InlineData("screen 0 960", "screen takes a width and a height")]
    [InlineData("1.0 click A 0", "click takes a hold")]
    [InlineData("1.0 click A 1e9", "click takes a hold")]
    [InlineData("1.0 key-down Jump", "unknown key \"Jump\"")]
    [InlineData("1.0 focus maybe", "focus takes true or false")]
    [InlineData("1.0 scroll up", "scroll takes a number")]
    [InlineData("1.0 pointer-up A", "pointer-up takes 0 argument")]
    public void Bad_recording_lines_are_refused_before_the_run(string text, string message)
    {
        // Parsing alone must throw, before there is a host or a player, so a bad recording never
        // gets to play half of its input.
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(text, "r.txt"));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// The offset is what follows the last @, since names may contain one: "Panel:a@b@1,2" splits
    /// into "Panel:a@b" and (1, 2). A bare pair of numbers has no name.
    /// </summary>
    [Theory]
    [InlineData("540,960", null, 540f, 960f)]
    [InlineData("Panel:Go@-4.5,12", "Panel:Go", -4.5f, 12f)]
    [InlineData("Panel:a@b@1,2", "Panel:a@b", 1f, 2f)]
    public void Targets_are_positions_or_objects_with_an_offset(string target, string? name, float x, float y)
    {
        Assert.True(InputScript.TryParseTarget(target, out var objectName, out var offset));
        Assert.Equal(name, objectName);
        Assert.Equal(new Vector2(x, y), offset);
    }

    /// <summary>
    /// What follows the @ in "Panel:me@home" is not a pair of numbers, and "Panel:1,2,3" has no @
    /// at all, so both stay plain names.
    /// </summary>
    [Theory]
    [InlineData("Panel:Go")]
    [InlineData("Panel:me@home")]
    [InlineData("Panel:1,2,3")]
    public void A_plain_object_name_is_no_position(string target) => Assert.False(InputScript.TryParseTarget(target, out _, out _));

    // A player's session on the device: a held click off the button's centre, a drag over empty space, a held key
    // with typing and the wheel, a click on one of two objects of the same name, and the window losing its focus.
    private static void Play(HeadlessHost host)
    {
        var device = host.Input;
        host.StepFrames(3);
        device.Click(new Vector2(290f, 170f), holdFrames: 4);
        host.StepFrames(8);
        // No frame is stepped between these calls, so the device queues them and the ten frames
        // below play them out. Idle puts still frames into the middle of the drag, which the
        // recording has to keep.
        device.PointerDown(new Vector2(900f, 1500f));
        device.MovePointer(new Vector2(880f, 1450f));
        device.MovePointer(new Vector2(860f, 1400f));
        device.Idle(3);
        device.MovePointer(new Vector2(850f, 1380f));
        device.PointerUp();
        host.StepFrames(10);
        device.HoldKey(Key.Left, true);
        device.Type("h\"é ");
        // The scroll is added from within the next frame, alongside the held key and the typed
        // text.
        device.InNextFrame(i => i.AddScroll(-2f));
        host.StepFrames(5);
        device.HoldKey(Key.Left, false);
        device.Click(new Vector2(705f, 1000f));
        host.StepFrames(4);
        // Focus is set on the runtime, not on the input device, so the recorder has to follow
        // both.
        host.Runtime.SetFocus(false);
        host.StepFrames(3);
        host.Runtime.SetFocus(true);
        device.PressKey(Key.Escape);
        host.StepFrames(6);
    }

    private static Watcher LoadPanel(HeadlessHost host)
    {
        host.Runtime.Scenes.AddSource(new CodeSceneSource().Add("Panel", scene =>
        {
            var canvas = host.Runtime.CreateDormantObject("Canvas", scene, null);
            canvas.AddComponent<Canvas>();
            Rect(host, scene, canvas, "Go", 150f, 100f, 200f, 200f).AddComponent<Button>();
            // Two objects share one name on purpose; the click in Play lands on the second.
            Rect(host, scene, canvas, "Twin", 600f, 600f, 200f, 200f);
            Rect(host, scene, canvas, "Twin", 600f, 900f, 200f, 200f);
            host.Runtime.CreateDormantObject("Watcher", scene, null).AddComponent<Watcher>();
        }));
        host.Runtime.Scenes.LoadScene("Panel");
        return host.Runtime.FindObjectOfType<Watcher>()!;
    }

    private static GameObject Rect(HeadlessHost host, Scene scene, GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = host.Runtime.CreateDormantObject(name, scene, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        // With anchors and pivot at zero, the anchored position is the rect's own zero corner. Go
        // therefore spans 150 to 350 by 100 to 300 with its centre at (250, 200), and a click at
        // (290, 170) is 40, -30 away from it.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        go.AddComponent<Image>();
        return go;
    }

    // What the game saw of the input, frame by frame.
    private sealed class Watcher : Component
    {
        public readonly List<string> Frames = [];

        /// <summary>
        /// Formats with the invariant culture, so the lines do not depend on the machine's
        /// settings.
        /// </summary>
        protected override void Update() =>
            Frames.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Time.FrameCount} {Input.PointerPosition} {Input.GetMouseButton(0)} {Input.GetKey(Key.Left)} {Input.GetKey(Key.Escape)} {Input.TypedText} {Input.ScrollDelta} {Runtime.HasFocus}"));
    }
}
