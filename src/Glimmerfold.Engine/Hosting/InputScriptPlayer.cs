using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Hosting;

/// <summary>
/// Replays an input script against a runtime. Events fire at the end of the first frame whose game time
/// (unscaled, so a paused game still follows the script) has reached their time: input verbs queue device events
/// for the next frames, expectations check the state the frame left behind. A wait (<c>wait-for</c>, <c>wait-log</c>)
/// holds the events after it until what it waits for is there or its bound of real seconds has passed (a failed
/// expectation); the events after it then keep their distance from it, as if the script had been written with the
/// wait's real length.
/// </summary>
public sealed class InputScriptPlayer : RuntimeSystem
{
    private readonly InputScript script;
    private readonly ScriptedInputSource input;
    private readonly Func<string, bool>? screenshot;
    private readonly List<string> failures = [];
    private readonly LogWatch logWatch;
    private int next;

    // Game seconds the waits so far have held the script: every later event fires this much after its written time.
    private float shift;
    private InputScriptEvent? waiting;
    private long waitStarted;

    public InputScriptPlayer(InputScript script, ScriptedInputSource input, Func<string, bool>? screenshot = null)
    {
        this.script = script;
        this.input = input;
        this.screenshot = screenshot;
        logWatch = new LogWatch(script);
    }

    public override int Order => 1000;

    public IReadOnlyList<string> FailedExpectations => failures;

    public bool Finished => next >= script.Events.Count && waiting is null && !input.Busy;

    /// <summary>True once an <c>end</c> line was reached: the recorded session stopped after this frame.</summary>
    public bool Ended { get; private set; }

    /// <summary>The game time the script's last event is due at, its waits included (0 for an empty script).</summary>
    public float LastEventTime => script.Events.Count == 0 ? 0f : script.Events[^1].Time + shift;

    /// <summary>Frames per second the drag verb spreads its movement over.</summary>
    public float FramesPerSecond { get; set; } = 60f;

    protected internal override void OnAdded()
    {
        if (logWatch.Watching)
        {
            Runtime.LogSinks.Add(logWatch);
        }
    }

    protected internal override void EndFrame()
    {
        var now = Runtime.Time.UnscaledTime + 1e-4f;
        while (true)
        {
            if (waiting is { } wait)
            {
                if (!WaitEnded(wait))
                {
                    return;
                }

                // The script goes on from here: what was written after the wait keeps its distance from it.
                shift = Math.Max(shift, Runtime.Time.UnscaledTime - wait.Time);
                waiting = null;
            }

            if (next >= script.Events.Count || script.Events[next].Time + shift > now)
            {
                return;
            }

            var e = script.Events[next++];
            try
            {
                Execute(e);
            }
            catch (Exception ex)
            {
                Fail(e, "failed: " + ex.Message);
            }
        }
    }

    public override void Dispose()
    {
        if (Runtime is not null)
        {
            Runtime.LogSinks.Remove(logWatch);
        }
    }

    // True once the awaited object or line is there, or (failing the line) once its real-time bound has passed.
    private bool WaitEnded(InputScriptEvent wait)
    {
        var there = wait.Verb == "wait-for"
            ? Runtime.FindObject(wait.Args[0]) is { ActiveInHierarchy: true }
            : logWatch.Seen(wait);
        if (there)
        {
            return true;
        }

        var bound = InputScript.WaitSeconds(wait);
        if (Stopwatch.GetElapsedTime(waitStarted).TotalSeconds < bound)
        {
            return false;
        }

        Fail(wait, wait.Verb == "wait-for"
            ? $"\"{wait.Args[0]}\" was not there and active within {bound} real seconds"
            : $"no log line with \"{wait.Args[0]}\" within {bound} real seconds");
        return true;
    }

    private void Execute(InputScriptEvent e)
    {
        switch (e.Verb)
        {
            case "click":
                if (Locate(e, e.Args[0]) is { } at)
                {
                    // The hold was checked when the script was read.
                    var hold = e.Args.Count > 1 ? InputScript.ParseSeconds(e.Args[1]) ?? 0f : 0f;
                    input.Click(at, Math.Max(1, (int)MathF.Round(hold * FramesPerSecond)));
                }

                break;
            case "pointer-down":
            case "pointer-move":
                if (Locate(e, e.Args[0]) is { } point)
                {
                    input.PointerNextFrame(point, e.Verb == "pointer-down" ? true : null);
                }

                break;
            case "pointer-up":
                input.PointerButtonNextFrame(false);
                break;
            case "key-down":
            case "key-up":
                if (InputScript.TryParseKey(e.Args[0], out var held))
                {
                    input.KeyNextFrame(held, e.Verb == "key-down");
                }

                break;
            case "scroll":
                var steps = InputScript.ParseSeconds(e.Args[0]) ?? 0f;
                input.InNextFrame(i => i.AddScroll(steps));
                break;
            case "press":
                // The key was checked when the script was read.
                if (InputScript.TryParseKey(e.Args[0], out var key))
                {
                    input.PressKey(key);
                }

                break;
            case "drag":
                var from = Locate(e, e.Args[0]);
                var to = Locate(e, e.Args[1]);
                if (from is { } f && to is { } t)
                {
                    var seconds = float.Parse(e.Args[2], CultureInfo.InvariantCulture);
                    input.Drag(f, t, Math.Max(1, (int)MathF.Round(seconds * FramesPerSecond)));
                }

                break;
            case "type":
                input.Type(e.Args[0]);
                break;
            case "expect-text":
                if (Find(e, e.Args[0]) is { } textObj)
                {
                    var text = ScreenLocator.ReadText(textObj);
                    if (text is null)
                    {
                        Fail(e, "the object shows no text");
                    }
                    else if (text != e.Args[1])
                    {
                        Fail(e, $"found \"{text}\"");
                    }
                }

                break;
            case "expect-active":
                if (Find(e, e.Args[0]) is { } active && !active.ActiveInHierarchy)
                {
                    Fail(e, "the object is inactive");
                }

                break;
            case "expect-inactive":
                var inactive = Runtime.FindObject(e.Args[0]);
                if (inactive is not null && inactive.ActiveInHierarchy)
                {
                    Fail(e, "the object is active");
                }

                break;
            case "expect-scene":
                var single = Runtime.Scenes.LastSingleSceneName;
                if (single != e.Args[0])
                {
                    Fail(e, $"the scene is \"{single}\"");
                }

                break;
            case "expect-open":
                if (!Runtime.Scenes.IsLoaded(e.Args[0]))
                {
                    Fail(e, "the scene is not open (open: " + string.Join(", ", Runtime.Scenes.LoadedScenes.Select(s => s.Name)) + ")");
                }

                break;
            case "expect-closed":
                if (Runtime.Scenes.IsLoaded(e.Args[0]))
                {
                    Fail(e, "the scene is open");
                }

                break;
            case "expect-sprite":
                if (Find(e, e.Args[0]) is { } pictured)
                {
                    var sprite = ScreenLocator.ReadSprite(pictured);
                    if (sprite != e.Args[1])
                    {
                        Fail(e, sprite is null ? "the object shows no picture" : $"found \"{sprite}\"");
                    }
                }

                break;
            case "expect-in-margins":
                ExpectInMargins(e);
                break;
            case "expect-contained":
                if (Find(e, e.Args[0]) is { } container)
                {
                    var outside = ScreenLayout.SticksOut(container);
                    if (outside.Count > 0)
                    {
                        Fail(e, "sticking out: " + string.Join(", ", outside.Select(o => o.Path)));
                    }
                }

                break;
            case "expect-apart":
                if (Bounds(e, e.Args[0]) is { } a && Bounds(e, e.Args[1]) is { } b && ScreenLayout.Overlap(a, b))
                {
                    Fail(e, "they overlap");
                }

                break;
            case "screenshot":
                if (screenshot is null)
                {
                    Log.Warning("Input script line {0}: screenshots need a window; skipped", e.Line);
                }
                else if (!screenshot(e.Args[0]))
                {
                    Fail(e, "the screenshot could not be written");
                }

                break;
            case "wait-for":
            case "wait-log":
                waiting = e;
                waitStarted = Stopwatch.GetTimestamp();
                break;
            case "quit":
                Runtime.Quit();
                break;
            case "focus":
                // Where the window tells the runtime: between this frame and the next.
                Runtime.SetFocus(e.Args[0] == "true");
                break;
            case "end":
                Ended = true;
                break;
        }
    }

    private GameObject? Find(InputScriptEvent e, string reference)
    {
        var obj = Runtime.FindObject(reference);
        if (obj is null)
        {
            Fail(e, $"no object \"{reference}\"");
        }

        return obj;
    }

    // What the player sees of the scene now: hidden panels are not on screen, so they are not held to the margins.
    private void ExpectInMargins(InputScriptEvent e)
    {
        var scene = Runtime.Scenes.GetSceneByName(e.Args[0]);
        if (scene is null)
        {
            Fail(e, "the scene is not open");
            return;
        }

        if (ScreenLayout.ThemeMargins(Runtime) is not { } margins)
        {
            Fail(e, "the content's theme sets no safe margins");
            return;
        }

        foreach (var (widget, problem) in ScreenLayout.MarginBreaches(scene, margins, includeHidden: false))
        {
            Fail(e, widget.Path + " " + problem);
        }
    }

    private UiRect? Bounds(InputScriptEvent e, string reference)
    {
        var obj = Find(e, reference);
        if (obj is null)
        {
            return null;
        }

        if (!obj.ActiveInHierarchy || !ScreenLayout.TryBounds(obj, out var bounds, out _))
        {
            Fail(e, $"\"{reference}\" is not on screen");
            return null;
        }

        return bounds;
    }

    // A target is an object, a canvas position "x,y", or "object@dx,dy": a point that far from the object's own.
    private Vector2? Locate(InputScriptEvent e, string reference)
    {
        var canvasToScreen = new Vector2(Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight) / InputScript.CanvasSize;
        var offset = Vector2.Zero;
        if (InputScript.TryParseTarget(reference, out var name, out var canvasOffset))
        {
            offset = canvasOffset * canvasToScreen;
            if (name is null)
            {
                return offset;
            }

            reference = name;
        }

        var obj = Find(e, reference);
        if (obj is null)
        {
            return null;
        }

        var at = ScreenLocator.ScreenPosition(obj);
        if (at is null)
        {
            Fail(e, "the object is not on screen");
        }

        return at + offset;
    }

    private void Fail(InputScriptEvent e, string why)
    {
        var text = $"{e}: {why}";
        failures.Add(text);
        Log.Warning("Input script expectation failed: {0}", text);
    }

    /// <summary>
    /// Counts the runtime's log lines that hold a text some wait-log line of the script waits for: the n-th wait for
    /// a text is over with the n-th line holding it, whenever in the run that line was written. Lines come from any
    /// thread the runtime is current on.
    /// </summary>
    private sealed class LogWatch : ILogSink
    {
        private readonly object gate = new();
        private readonly string[] texts;
        private readonly int[] counts;
        private readonly Dictionary<InputScriptEvent, (int Text, int Needed)> needs = [];

        public LogWatch(InputScript script)
        {
            var order = new List<string>();
            foreach (var e in script.Events.Where(e => e.Verb == "wait-log"))
            {
                var text = order.IndexOf(e.Args[0]);
                if (text < 0)
                {
                    text = order.Count;
                    order.Add(e.Args[0]);
                }

                needs[e] = (text, needs.Values.Count(n => n.Text == text) + 1);
            }

            texts = [.. order];
            counts = new int[texts.Length];
        }

        public bool Watching => texts.Length > 0;

        public bool Seen(InputScriptEvent wait)
        {
            var (text, needed) = needs[wait];
            lock (gate)
            {
                return counts[text] >= needed;
            }
        }

        public void Write(LogLevel level, string message)
        {
            for (var i = 0; i < texts.Length; i++)
            {
                if (message.Contains(texts[i], StringComparison.Ordinal))
                {
                    lock (gate)
                    {
                        counts[i]++;
                    }
                }
            }
        }
    }
}
