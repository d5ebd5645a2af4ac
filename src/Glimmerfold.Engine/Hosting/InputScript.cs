using System.Globalization;
using System.Numerics;
using System.Text;
using Glimmerfold.Engine.Input;

namespace Glimmerfold.Engine.Hosting;

/// <summary>
/// A replay of timed input and checks, one event per line: a time in game seconds, a verb and its arguments.
/// Arguments with spaces go in double quotes (\" and \\ escape inside them); <c>#</c> outside quotes starts a comment.
/// </summary>
public sealed class InputScript
{
    /// <summary>Verbs and how many arguments each takes (min, max).</summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max)> Verbs = new Dictionary<string, (int, int)>
    {
        ["click"] = (1, 2),
        ["press"] = (1, 1),
        ["drag"] = (3, 3),
        ["pointer-down"] = (1, 1),
        ["pointer-move"] = (1, 1),
        ["pointer-up"] = (0, 0),
        ["key-down"] = (1, 1),
        ["key-up"] = (1, 1),
        ["scroll"] = (1, 1),
        ["focus"] = (1, 1),
        ["type"] = (1, 1),
        ["expect-text"] = (2, 2),
        ["expect-active"] = (1, 1),
        ["expect-inactive"] = (1, 1),
        ["expect-scene"] = (1, 1),
        ["expect-open"] = (1, 1),
        ["expect-closed"] = (1, 1),
        ["expect-sprite"] = (2, 2),
        ["expect-in-margins"] = (1, 1),
        ["expect-contained"] = (1, 1),
        ["expect-apart"] = (2, 2),
        ["screenshot"] = (1, 1),
        ["wait-for"] = (1, 2),
        ["wait-log"] = (1, 2),
        ["quit"] = (0, 0),
        ["end"] = (0, 0),
    };

    /// <summary>The size of the view script positions are given in: the canvas's reference size, whatever the screen.</summary>
    public static readonly Vector2 CanvasSize = new(1080f, 1920f);

    /// <summary>The longest a click may hold the pointer down.</summary>
    public const float MaxClickHoldSeconds = 60f;

    /// <summary>The longest drag a script may ask for.</summary>
    public const float MaxDragSeconds = 60f;

    /// <summary>How long a wait holds the script when its line gives no bound, in real seconds.</summary>
    public const float DefaultWaitSeconds = 10f;

    /// <summary>The longest bound a wait may give: a wait that never ends would hold a run for ever.</summary>
    public const float MaxWaitSeconds = 600f;

    private InputScript(IReadOnlyList<InputScriptEvent> events, int? seed, (int Width, int Height)? screen)
    {
        Events = events;
        Seed = seed;
        Screen = screen;
    }

    public IReadOnlyList<InputScriptEvent> Events { get; }

    /// <summary>The <c>seed N</c> line's seed: a recording's, which a run without <c>--seed</c> takes.</summary>
    public int? Seed { get; }

    /// <summary>
    /// The <c>screen W H</c> line's view size in pixels: the window a recording was made in. A headless replay takes
    /// it, so distances the game measures in pixels (a drag's threshold) come out as they did.
    /// </summary>
    public (int Width, int Height)? Screen { get; }

    /// <summary>The largest script file read; a script is a few hundred lines at most.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads and parses a script file. Every failure is a <see cref="FormatException"/> whose message names the file
    /// and says what is wrong in words; the file's bytes are never quoted unless it is text.
    /// </summary>
    public static InputScript Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new FormatException("no input script file was named");
        }

        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                throw new FormatException($"{path} is a folder, not an input script file");
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new FormatException($"there is no input script file {path}");
            }

            if (info.Length > MaxFileBytes)
            {
                throw new FormatException($"{path} is {info.Length} bytes long; an input script is a text file of at most {MaxFileBytes} bytes");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (UnauthorizedAccessException)
        {
            throw new FormatException($"the input script file {path} cannot be read: permission denied");
        }
        catch (IOException ex)
        {
            throw new FormatException($"the input script file {path} cannot be read: {ex.Message}");
        }

        return Parse(DecodeText(bytes, path), path);
    }

    /// <summary>The real-time bound of a wait line: its second argument, else <see cref="DefaultWaitSeconds"/>.</summary>
    public static float WaitSeconds(InputScriptEvent e) => e.Args.Count > 1 ? WaitBound(e.Args[1]) ?? DefaultWaitSeconds : DefaultWaitSeconds;

    /// <summary>The key a <c>press</c> line names, by its name in any letter case.</summary>
    public static bool TryParseKey(string name, out Key key) =>
        Enum.TryParse(name, true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(name, out _);

    private static float? WaitBound(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0f && seconds <= MaxWaitSeconds ? seconds : null;

    // A binary file given by mistake would otherwise have its bytes quoted back in the error of its first line.
    private static string DecodeText(byte[] bytes, string path)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException($"{path} is not a text file (it is not UTF-8); an input script is text, one event per line");
        }

        foreach (var c in text)
        {
            if (char.IsControl(c) && c is not ('\n' or '\r' or '\t'))
            {
                throw new FormatException($"{path} is not a text file (it holds control characters); an input script is text, one event per line");
            }
        }

        return text.StartsWith('\uFEFF') ? text[1..] : text;
    }

    /// <summary>Parses the whole script; any bad line fails with its file and line number, so nothing half-runs.</summary>
    public static InputScript Parse(string text, string origin = "<script>")
    {
        var events = new List<InputScriptEvent>();
        int? seed = null;
        (int, int)? screen = null;
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var tokens = Tokenize(raw, origin, lineNo);
            if (tokens.Count == 0)
            {
                continue;
            }

            if (tokens[0] is "seed" or "screen")
            {
                ReadSetting(tokens, origin, lineNo, ref seed, ref screen);
                continue;
            }

            if (!float.TryParse(tokens[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !float.IsFinite(time) || time < 0f)
            {
                throw new FormatException($"{origin}:{lineNo}: expected a time in seconds, found \"{tokens[0]}\"");
            }

            if (tokens.Count < 2)
            {
                throw new FormatException($"{origin}:{lineNo}: a verb must follow the time");
            }

            var verb = tokens[1].ToLowerInvariant();
            if (!Verbs.TryGetValue(verb, out var arity))
            {
                throw new FormatException($"{origin}:{lineNo}: unknown verb \"{tokens[1]}\" (known: {string.Join(", ", Verbs.Keys)})");
            }

            var args = tokens.Skip(2).ToArray();
            if (args.Length < arity.Min || args.Length > arity.Max)
            {
                throw new FormatException($"{origin}:{lineNo}: {verb} takes {arity.Min}{(arity.Max != arity.Min ? "-" + arity.Max : string.Empty)} argument(s), found {args.Length}");
            }

            // The drag is queued frame by frame up front, so an endless or huge duration would never finish.
            if (verb == "drag" && (!float.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !(secs >= 0f && secs <= MaxDragSeconds)))
            {
                throw new FormatException($"{origin}:{lineNo}: drag needs a duration of 0 to {MaxDragSeconds} seconds as its third argument");
            }

            if (verb is "wait-for" or "wait-log" && args.Length == 2 && WaitBound(args[1]) is null)
            {
                throw new FormatException($"{origin}:{lineNo}: {verb} takes a bound of more than 0 and at most {MaxWaitSeconds} real seconds as its second argument, found \"{args[1]}\"");
            }

            if (verb == "click" && args.Length == 2 && !(ParseSeconds(args[1]) is { } hold && hold > 0f && hold <= MaxClickHoldSeconds))
            {
                throw new FormatException($"{origin}:{lineNo}: click takes a hold of more than 0 and at most {MaxClickHoldSeconds} seconds as its second argument, found \"{args[1]}\"");
            }

            if (verb == "focus" && args[0] is not ("true" or "false"))
            {
                throw new FormatException($"{origin}:{lineNo}: focus takes true or false, found \"{args[0]}\"");
            }

            if (verb == "scroll" && ParseSeconds(args[0]) is null)
            {
                throw new FormatException($"{origin}:{lineNo}: scroll takes a number of wheel steps, found \"{args[0]}\"");
            }

            if (verb is "press" or "key-down" or "key-up" && !TryParseKey(args[0], out _))
            {
                throw new FormatException($"{origin}:{lineNo}: unknown key \"{args[0]}\" (keys are named as in Escape, Space, A, Enter)");
            }

            events.Add(new InputScriptEvent(time, verb, args, lineNo));
        }

        // Stable by time: lines with the same time keep their written order.
        return new InputScript(events.OrderBy(e => e.Time).ToArray(), seed, screen);
    }

    /// <summary>
    /// Reads a pointer target that is a position, "x,y" in units of the 1080x1920 canvas from its bottom-left
    /// corner (y up, as the engine's screen), or the object part and offset of "object@dx,dy". False for a plain
    /// object name.
    /// </summary>
    public static bool TryParseTarget(string target, out string? objectName, out Vector2 offset)
    {
        objectName = null;
        if (TryParsePair(target, out offset))
        {
            return true;
        }

        var at = target.LastIndexOf('@');
        if (at > 0 && TryParsePair(target[(at + 1)..], out offset))
        {
            objectName = target[..at];
            return true;
        }

        offset = default;
        return false;
    }

    /// <summary>A number as scripts write it (invariant, finite), or null.</summary>
    public static float? ParseSeconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    private static bool TryParsePair(string text, out Vector2 value)
    {
        value = default;
        var comma = text.IndexOf(',');
        if (comma <= 0 || ParseSeconds(text[..comma]) is not { } x || ParseSeconds(text[(comma + 1)..]) is not { } y)
        {
            return false;
        }

        value = new Vector2(x, y);
        return true;
    }

    private static void ReadSetting(List<string> tokens, string origin, int lineNo, ref int? seed, ref (int, int)? screen)
    {
        if (tokens[0] == "seed")
        {
            if (tokens.Count != 2 || !int.TryParse(tokens[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                throw new FormatException($"{origin}:{lineNo}: seed takes one whole number");
            }

            if (seed is not null)
            {
                throw new FormatException($"{origin}:{lineNo}: a second seed line");
            }

            seed = n;
            return;
        }

        if (tokens.Count != 3 || !int.TryParse(tokens[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(tokens[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) || w is < 1 or > 16384 || h is < 1 or > 16384)
        {
            throw new FormatException($"{origin}:{lineNo}: screen takes a width and a height in pixels, 1 to 16384 each");
        }

        if (screen is not null)
        {
            throw new FormatException($"{origin}:{lineNo}: a second screen line");
        }

        screen = (w, h);
    }

    private static List<string> Tokenize(string line, string origin, int lineNo)
    {
        var tokens = new List<string>();
        var sb = new StringBuilder();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }

            if (c == '#')
            {
                break;
            }

            sb.Clear();
            if (c == '"')
            {
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var d = line[i++];
                    if (d == '\\' && i < line.Length)
                    {
                        sb.Append(line[i++]);
                    }
                    else if (d == '"')
                    {
                        closed = true;
                        break;
                    }
                    else
                    {
                        sb.Append(d);
                    }
                }

                if (!closed)
                {
                    throw new FormatException($"{origin}:{lineNo}: unclosed quote");
                }
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    sb.Append(line[i++]);
                }
            }

            tokens.Add(sb.ToString());
        }

        return tokens;
    }
}
