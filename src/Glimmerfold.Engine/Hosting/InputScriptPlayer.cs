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
/// for the next frames, expectations check the state the frame left behind.
/// </summary>
public sealed class InputScriptPlayer : RuntimeSystem
{
    private readonly InputScript script;
    private readonly ScriptedInputSource input;
    private readonly Func<string, bool>? screenshot;
    private readonly List<string> failures = [];
    private int next;

    public InputScriptPlayer(InputScript script, ScriptedInputSource input, Func<string, bool>? screenshot = null)
    {
        this.script = script;
        this.input = input;
        this.screenshot = screenshot;
    }

    public override int Order => 1000;

    public IReadOnlyList<string> FailedExpectations => failures;

    public bool Finished => next >= script.Events.Count && !input.Busy;

    /// <summary>Frames per second the drag verb spreads its movement over.</summary>
    public float FramesPerSecond { get; set; } = 60f;

    protected internal override void EndFrame()
    {
        var now = Runtime.Time.UnscaledTime + 1e-4f;
        while (next < script.Events.Count && script.Events[next].Time <= now)
        {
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

    private void Execute(InputScriptEvent e)
    {
        switch (e.Verb)
        {
            case "click":
                if (Locate(e, e.Args[0]) is { } at)
                {
                    input.Click(at);
                }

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
            case "quit":
                Runtime.Quit();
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

    private Vector2? Locate(InputScriptEvent e, string reference)
    {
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

        return at;
    }

    private void Fail(InputScriptEvent e, string why)
    {
        var text = $"{e}: {why}";
        failures.Add(text);
        Log.Warning("Input script expectation failed: {0}", text);
    }
}
