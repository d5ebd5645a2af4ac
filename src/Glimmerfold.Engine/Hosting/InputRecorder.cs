using System.Globalization;
using System.Numerics;
using System.Text;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Hosting;

/// <summary>
/// Writes what the player does as an input script that <see cref="InputScriptPlayer"/> replays frame for frame:
/// key changes, typing, the wheel, focus, and each press of the pointer as a click (pressed and let go without
/// moving) or as a pointer-down, its moves and a pointer-up. A press that lands on a UI object names it, with the
/// press's distance from the object's own point (<c>Scene:Path@dx,dy</c>), so the replay presses exactly where the
/// player did; elsewhere the position is written. Each line carries the game time of the frame before the one that
/// saw the change, since the player fires a line at the end of a frame and its input lands in the next. The
/// recording is only faithful when game time advances the same way in the replay: the program steps fixed 60 Hz
/// frames while it records, as headless runs do.
/// </summary>
public sealed class InputRecorder : RuntimeSystem
{
    /// <summary>Game seconds between rewrites of the file, so a crash leaves the recording up to a moment before it.</summary>
    public const float SaveEverySeconds = 2f;

    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    private readonly string path;
    private readonly StringBuilder text = new();

    // Lines of an open press: its first line is only known (click or pointer-down) once it is let go.
    private readonly List<string> press = [];
    private readonly bool[] keysDown = new bool[InputState.KeyCount];
    private float lastFrameTime;
    private float savedAt;
    private bool dirty;
    private bool focused = true;
    private bool failed;
    private bool finished;

    private bool pointerDown;
    private bool pressMoved;
    private bool pressTyped;
    private int pressFrame;
    private float pressTime;
    private string pressTarget = string.Empty;
    private Vector2 lastPointer;

    public InputRecorder(string path, int seed, int screenWidth, int screenHeight)
    {
        this.path = path;
        text.Append("seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("screen ").Append(screenWidth.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(screenHeight.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("# A Glimmerfold session: replay it with --headless --input-script FILE --status on a fresh --data-dir\n");
        dirty = true;
    }

    /// <summary>Runs before the UI handles the frame's pointer, so a press is named by what it is about to hit.</summary>
    public override int Order => -1000;

    /// <summary>The recording so far, as written to the file.</summary>
    public string Text => text.ToString();

    /// <summary>Ends the recording where the session stopped and writes the file; later frames are not recorded.</summary>
    public void Finish()
    {
        if (finished)
        {
            return;
        }

        if (pointerDown)
        {
            // Let go by the end of the session: the replay's press ends where this one was cut off.
            EndPress(lastFrameTime, moved: true);
        }

        Line(lastFrameTime, "end");
        Save();
        finished = true;
    }

    protected internal override void EarlyUpdate()
    {
        if (finished)
        {
            return;
        }

        var input = Runtime.Input;
        var at = lastFrameTime;
        if (Runtime.HasFocus != focused)
        {
            focused = Runtime.HasFocus;
            Line(at, focused ? "focus true" : "focus false");
        }

        for (var i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i];
            var down = input.GetKeyRaw(key);
            if (down != keysDown[(int)key])
            {
                keysDown[(int)key] = down;
                Line(at, (down ? "key-down " : "key-up ") + key);
            }
        }

        if (input.ScrollDelta != 0f)
        {
            Line(at, "scroll " + Number(input.ScrollDelta));
        }

        RecordPointer(input, at);

        // Typing goes through the script's queue, which a click in progress holds; such a press is written as moves.
        if (input.TypedText.Length > 0)
        {
            pressTyped |= pointerDown;
            Line(at, "type " + Quote(input.TypedText));
        }
    }

    protected internal override void EndFrame()
    {
        if (finished)
        {
            return;
        }

        lastFrameTime = Runtime.Time.UnscaledTime;
        if (dirty && lastFrameTime - savedAt >= SaveEverySeconds)
        {
            Save();
        }
    }

    public override void Dispose()
    {
        if (dirty)
        {
            Save();
        }
    }

    private void RecordPointer(InputState input, float at)
    {
        var p = input.PointerPosition;
        var held = input.GetMouseButton(0);
        if (held && !pointerDown)
        {
            pointerDown = true;
            pressMoved = false;
            pressTyped = false;
            pressFrame = Runtime.Time.FrameCount;
            pressTime = at;
            pressTarget = Target(p);
            lastPointer = p;
            return;
        }

        if (!pointerDown)
        {
            return;
        }

        if (p != lastPointer)
        {
            pressMoved = true;
            lastPointer = p;
            press.Add(Stamp(at, "pointer-move " + Position(p)));
        }

        if (!held)
        {
            EndPress(at, pressMoved);
        }
    }

    private void EndPress(float at, bool moved)
    {
        pointerDown = false;
        string first;
        if (!moved && !pressTyped)
        {
            var frames = Runtime.Time.FrameCount - pressFrame;
            first = "click " + pressTarget + (frames > 1 ? " " + Number(frames / 60f) : string.Empty);
        }
        else
        {
            first = "pointer-down " + pressTarget;
        }

        text.Append(Stamp(pressTime, first));
        foreach (var line in press)
        {
            text.Append(line);
        }

        press.Clear();
        if (moved || pressTyped)
        {
            text.Append(Stamp(at, "pointer-up"));
        }

        dirty = true;
    }

    // The UI object under the point by a name the replay finds it by, with the point's offset from the object's own;
    // a point over no UI object, or over one no name picks out, is written as a position.
    private string Target(Vector2 screenPoint)
    {
        var hit = UiEventSystem.For(Runtime).Raycast(screenPoint);
        if (hit is not null && NameOf(hit) is { } name && ScreenLocator.ScreenPosition(hit) is { } own)
        {
            var offset = screenPoint - own;
            return Quote(offset == Vector2.Zero ? name : name + "@" + Pair(offset * CanvasPerPixel()));
        }

        return Position(screenPoint);
    }

    private string? NameOf(GameObject obj)
    {
        var scene = obj.Scene.Name;
        string[] candidates = [scene + ":" + obj.Name, scene + ":" + PathOf(obj)];
        foreach (var name in candidates)
        {
            if (ReferenceEquals(Runtime.FindObject(name), obj) && !name.Contains('@') && !InputScript.TryParseTarget(name, out _, out _))
            {
                return name;
            }
        }

        return null;
    }

    private static string PathOf(GameObject obj)
    {
        var parts = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            parts.Add(t.GameObject.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    private Vector2 CanvasPerPixel() => InputScript.CanvasSize / new Vector2(Math.Max(1, Runtime.Input.ScreenWidth), Math.Max(1, Runtime.Input.ScreenHeight));

    private string Position(Vector2 screenPoint) => Pair(screenPoint * CanvasPerPixel());

    private void Line(float at, string line)
    {
        var stamped = Stamp(at, line);
        if (pointerDown)
        {
            press.Add(stamped);
        }
        else
        {
            text.Append(stamped);
            dirty = true;
        }
    }

    // Round-trip digits: the replay must fire each line in the very frame it was recorded after.
    private static string Stamp(float at, string line) => Number(at) + " " + line + "\n";

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Pair(Vector2 v) => Number(v.X) + "," + Number(v.Y);

    private static string Quote(string s) =>
        s.Length > 0 && s.All(c => !char.IsWhiteSpace(c) && c is not ('"' or '#' or '\\'))
            ? s
            : "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    private void Save()
    {
        savedAt = lastFrameTime;
        dirty = false;
        try
        {
            AtomicFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text.ToString()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!failed)
            {
                failed = true;
                Log.Warning("The recording could not be written to {0}: {1}", path, ex.Message);
            }
        }
    }
}
