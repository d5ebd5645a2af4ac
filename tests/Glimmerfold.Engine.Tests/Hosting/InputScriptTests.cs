/*
 * Checks the text format of input scripts and the player that runs them against a headless host.
 * Parsing turns lines into events sorted by time, or throws with the file name and line number.
 * The player, added as a runtime system, then performs the events as time passes: it presses keys,
 * tests expectations about scenes and layout, and holds at waits. A failed expectation or wait is
 * collected with its line and does not stop the script, so the tests step until the events are
 * done and then compare the collected messages.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.Tests.Hosting;

public sealed class InputScriptTests
{
    [Fact]
    public void Lines_parse_with_quotes_comments_and_stable_time_order()
    {
        var script = InputScript.Parse("""
            # a comment line
            2.5 expect-text EngineShowcase:ClickLabel "Clicked 2"   # trailing comment
            1.0 click EngineShowcase:ClickButton
            1.0 press Escape
            3 type "say \"hi\" # not a comment"

            """);

        // The line for 2.5 s is written first but sorted behind both lines for 1.0 s, which keep
        // their written order. A # inside quotes is text, while outside it starts a comment.
        Assert.Equal(
            [
                (1.0f, "click", "EngineShowcase:ClickButton"),
                (1.0f, "press", "Escape"),
                (2.5f, "expect-text", "EngineShowcase:ClickLabel|Clicked 2"),
                (3f, "type", "say \"hi\" # not a comment"),
            ],
            script.Events.Select(e => (e.Time, e.Verb, string.Join('|', e.Args))).ToArray());
        Assert.Equal(2, script.Events[2].Line);
    }

    /// <summary>
    /// Numbers that parse but make no usable length, such as NaN, Infinity or 1e30, are refused
    /// like words. "9999" is refused too, so a key cannot be given by a number outside the known
    /// keys.
    /// </summary>
    [Theory]
    [InlineData("soon click A", "line 1: expected a time")]
    [InlineData("1.0", "a verb must follow")]
    [InlineData("1.0 poke A", "unknown verb \"poke\"")]
    [InlineData("1.0 click", "click takes 1-2 argument")]
    [InlineData("1.0 expect-text A", "expect-text takes 2 argument")]
    [InlineData("1.0 drag A B soon", "drag needs a duration")]
    [InlineData("1.0 drag A B NaN", "drag needs a duration")]
    [InlineData("1.0 drag A B Infinity", "drag needs a duration")]
    [InlineData("1.0 drag A B 1e30", "drag needs a duration")] // would queue more frames than the script can ever play
    [InlineData("1.0 type \"open", "unclosed quote")]
    [InlineData("-1 click A", "expected a time")]
    [InlineData("1.0 press Jump", "unknown key \"Jump\"")]
    [InlineData("1.0 press 9999", "unknown key \"9999\"")]
    [InlineData("1.0 wait-for A soon", "wait-for takes a bound")]
    [InlineData("1.0 wait-log ready 0", "wait-log takes a bound")]
    [InlineData("1.0 wait-log ready 1e9", "wait-log takes a bound")] // a run held for ever
    [InlineData("1.0 wait-for", "wait-for takes 1-2 argument")]
    public void Bad_lines_fail_with_their_line_number(string line, string message)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(line, "s.txt"));
        Assert.Contains("s.txt:1", ex.Message);
        Assert.Contains(message.Replace("line 1: ", string.Empty), ex.Message);
    }

    [Fact]
    public void Player_presses_keys_and_reports_failed_expectations_with_their_line()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddSource(new CodeSceneSource().Add("Keys", scene =>
        {
            var o = host.Runtime.CreateDormantObject("Watcher", scene, null);
            o.AddComponent<EscapeWatcher>();
        }));
        host.Runtime.Scenes.LoadScene("Keys");
        var script = InputScript.Parse("""
            0.1 press Escape
            0.5 expect-scene Keys
            0.5 expect-scene Other
            0.5 expect-open Other
            0.5 expect-active Keys:Missing
            """);
        var player = host.Runtime.AddSystem(new InputScriptPlayer(script, host.Input));

        host.StepSeconds(1f);

        Assert.Equal(1, host.Runtime.FindObjectOfType<EscapeWatcher>()!.Presses);
        Assert.True(player.Finished);
        Assert.Collection(
            player.FailedExpectations,
            f => Assert.Contains("line 3: 0.5 expect-scene Other: the scene is \"Keys\"", f),
            f => Assert.Contains("line 4", f),
            f => Assert.Contains("no object \"Keys:Missing\"", f));
    }

    [Fact]
    public void Layout_expectations_hold_what_is_shown_to_the_margins_inside_its_frame_apart_from_its_neighbours_and_showing_its_picture()
    {
        // The title hangs from the top edge with its centre 60 below it and is 100 high, so its
        // upper edge is 60 - 50 = 10 from the top, where the theme asks for 80.
        using var content = new Content.ContentFixture().WithAssets()
            .Write("tables/ui/Theme.json", """{ "type": "UiTheme", "safeMargins": { "sides": 48, "topBottom": 80 } }""")
            .Write("scenes/Screen.json", """
            { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Title", "components": [ { "type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "anchoredPosition": [0, -60], "sizeDelta": [400, 100] }, { "type": "Text", "text": "Title" } ] },
              { "name": "Later", "active": false, "components": [ { "type": "RectTransform", "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "sizeDelta": [100, 100] }, { "type": "Image" } ] },
              { "name": "Card", "components": [ { "type": "RectTransform", "sizeDelta": [400, 400] }, { "type": "Image" } ], "children": [
                { "name": "Fits", "components": [ { "type": "RectTransform", "sizeDelta": [100, 100] }, { "type": "Image" } ] },
                { "name": "Peeks", "components": [ { "type": "RectTransform", "anchoredPosition": [180, 0], "sizeDelta": [100, 100] }, { "type": "Image" } ] },
                { "name": "Tucked", "active": false, "components": [ { "type": "RectTransform", "anchoredPosition": [900, 0], "sizeDelta": [100, 100] }, { "type": "Image" } ] } ] },
              { "name": "Neighbour", "components": [ { "type": "RectTransform", "anchoredPosition": [0, 250], "sizeDelta": [300, 100] }, { "type": "Image" } ] },
              { "name": "Overlapping", "components": [ { "type": "RectTransform", "anchoredPosition": [0, 180], "sizeDelta": [300, 100] }, { "type": "Image" } ] },
              { "name": "Coin", "components": [ { "type": "RectTransform", "anchoredPosition": [0, -400], "sizeDelta": [100, 100] }, { "type": "Image", "sprite": "icons/coin" } ] }
            ] } ] }
            """);
        using var host = content.Host();
        host.Runtime.Scenes.LoadScene("Screen");
        // The card reaches 200 from its centre each way. Peeks spans 130 to 230 and sticks out.
        // Neighbour starts at a height of exactly 200, and touching edges still count as apart;
        // Overlapping starts at 130 and does not. Later is inactive, so comparing it with the card
        // fails instead of passing for want of an overlap. The card's image has no sprite to
        // compare, which differs from showing the wrong one.
        var script = InputScript.Parse("""
            0.1 expect-in-margins Screen
            0.1 expect-contained Screen:Canvas/Card
            0.1 expect-contained Screen:Canvas/Card/Fits
            0.1 expect-apart Screen:Canvas/Card Screen:Canvas/Neighbour
            0.1 expect-apart Screen:Canvas/Card Screen:Canvas/Overlapping
            0.1 expect-apart Screen:Canvas/Later Screen:Canvas/Card
            0.1 expect-in-margins Elsewhere
            0.1 expect-sprite Screen:Canvas/Coin icons/coin
            0.1 expect-sprite Screen:Canvas/Coin icons/gem
            0.1 expect-sprite Screen:Canvas/Card icons/coin
            """);
        var player = host.Runtime.AddSystem(new InputScriptPlayer(script, host.Input));

        host.StepSeconds(0.5f);

        // The hidden widget is not on screen, so only the title breaks the margins; the card's tucked-away child is
        // hidden too.
        Assert.Collection(
            player.FailedExpectations,
            f => Assert.EndsWith("line 1: 0.1 expect-in-margins Screen: Canvas/Title lies outside the safe margins: 10 from the top edge (keep 48 from the sides and 80 from top and bottom)", f),
            f => Assert.EndsWith("line 2: 0.1 expect-contained Screen:Canvas/Card: sticking out: Canvas/Card/Peeks", f),
            f => Assert.EndsWith("line 5: 0.1 expect-apart Screen:Canvas/Card Screen:Canvas/Overlapping: they overlap", f),
            f => Assert.EndsWith("line 6: 0.1 expect-apart Screen:Canvas/Later Screen:Canvas/Card: \"Screen:Canvas/Later\" is not on screen", f),
            f => Assert.EndsWith("line 7: 0.1 expect-in-margins Elsewhere: the scene is not open", f),
            f => Assert.EndsWith("line 9: 0.1 expect-sprite Screen:Canvas/Coin icons/gem: found \"icons/coin\"", f),
            f => Assert.EndsWith("line 10: 0.1 expect-sprite Screen:Canvas/Card icons/coin: the object shows no picture", f));
    }

    [Fact]
    public void A_wait_holds_the_lines_after_it_until_its_object_or_log_line_is_there_and_they_keep_their_distance()
    {
        using var host = new HeadlessHost();
        var watcher = LoadWatcherScene(host);
        // The first "ready again" is logged at 1 s, while the script is still held at the wait for
        // Late. It still satisfies the first wait-log, so a line written before its wait is
        // reached counts, but only for one wait.
        var script = InputScript.Parse("""
            0.5 wait-for Keys:Late 30
            0.6 press Escape
            0.7 wait-log "ready again" 30
            0.8 wait-log "ready again" 30
            0.9 press Escape
            """);
        var player = host.Runtime.AddSystem(new InputScriptPlayer(script, host.Input));

        // The limit of 20 s is far beyond the 5.1 s the script needs, and is there to fail a
        // script that hangs.
        Assert.True(host.StepUntil(() => player.Finished, 20f));

        // Late shows at 2 s: the press written 0.1 s after the wait comes 0.1 s after it, not at 0.6 s. The second
        // wait for the same line needs its second occurrence, written at 5 s; the last press follows 0.1 s later.
        Assert.Equal(2, watcher.PressTimes.Count);
        Assert.InRange(watcher.PressTimes[0], 2.1f, 2.2f);
        Assert.InRange(watcher.PressTimes[1], 5.1f, 5.2f);
        Assert.InRange(player.LastEventTime, 5.05f, 5.15f);
        Assert.Empty(player.FailedExpectations);
    }

    [Fact]
    public void A_wait_that_runs_out_of_real_time_fails_its_line_and_the_script_goes_on()
    {
        // The bounds of waits are real seconds, as the messages below say. Frames must therefore
        // keep pace with the clock; otherwise the 5 s allowed below could be stepped through
        // before 0.2 real seconds have passed.
        using var host = new HeadlessHost { RealTime = true };
        var watcher = LoadWatcherScene(host);
        var script = InputScript.Parse("""
            0.1 wait-for Keys:Never 0.2
            0.2 wait-log "never written" 0.2
            0.3 press Escape
            """);
        var player = host.Runtime.AddSystem(new InputScriptPlayer(script, host.Input));

        Assert.True(host.StepUntil(() => player.Finished, 5f));

        Assert.Collection(
            player.FailedExpectations,
            f => Assert.Contains("line 1: 0.1 wait-for Keys:Never 0.2: \"Keys:Never\" was not there and active within 0.2 real seconds", f),
            f => Assert.Contains("line 2: 0.2 wait-log \"never written\" 0.2: no log line with \"never written\" within 0.2 real seconds", f));
        // The press after the two failed waits still reaches the game, and only once.
        Assert.Single(watcher.PressTimes);
    }

    [Fact]
    public void A_key_number_outside_the_keyboard_is_ignored_not_a_crash()
    {
        using var host = new HeadlessHost();
        // The cast makes a key value that no key has; C# does not check it, so the device and the
        // input state must cope with it.
        var outside = (Key)9999;
        host.Input.PressKey(outside);
        host.Input.PressKey(Key.Escape);

        host.StepFrames(1);
        Assert.False(host.Runtime.Input.GetKey(outside));
        // A negative number is tried as well, as it misses the range at the other end.
        Assert.False(host.Runtime.Input.GetKeyDown((Key)(-1)));
        host.StepFrames(1);
        // Escape was queued behind the unknown key and is down in the second frame, so the ignored
        // press did not block the queue.
        Assert.True(host.Runtime.Input.GetKeyDown(Key.Escape));
    }

    // A scene whose "Late" object shows at 2 s of game time and which logs "ready again" at 1 s and at 5 s.
    private static EscapeWatcher LoadWatcherScene(HeadlessHost host)
    {
        host.Runtime.Scenes.AddSource(new CodeSceneSource().Add("Keys", scene =>
        {
            host.Runtime.CreateDormantObject("Watcher", scene, null).AddComponent<EscapeWatcher>();
            // Late is switched off while still dormant, so a wait for it cannot succeed until the
            // watcher activates it.
            host.Runtime.CreateDormantObject("Late", scene, null).SetActive(false);
        }));
        host.Runtime.Scenes.LoadScene("Keys");
        host.StepFrames(1);
        return host.Runtime.FindObjectOfType<EscapeWatcher>()!;
    }

    private sealed class EscapeWatcher : Component
    {
        public int Presses;
        public readonly List<float> PressTimes = [];
        /// <summary>
        /// How many log lines have been written: 0 waits for 1 s, 1 waits for 5 s, and 2 writes no
        /// more. Without it the line would be logged again in every later frame.
        /// </summary>
        private int logged;

        protected override void Update()
        {
            // GetKeyDown is true only in the frame in which the key goes down, so a press held
            // over several frames counts once.
            if (Input.GetKeyDown(Key.Escape))
            {
                Presses++;
                PressTimes.Add(Time.UnscaledTime);
            }

            // The lookup also finds inactive objects. The pattern matches only while Late's own
            // switch is off, so it is activated once, and a missing object is passed over.
            if (Time.UnscaledTime >= 2f && Runtime.FindObject("Keys:Late") is { ActiveSelf: false } late)
            {
                late.SetActive(true);
            }

            if ((logged == 0 && Time.UnscaledTime >= 1f) || (logged == 1 && Time.UnscaledTime >= 5f))
            {
                logged++;
                Glimmerfold.Engine.Diagnostics.Log.Info("ready again");
            }
        }
    }
}
