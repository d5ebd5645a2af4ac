using System.Globalization;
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
        ["click"] = (1, 1),
        ["press"] = (1, 1),
        ["drag"] = (3, 3),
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
    };

    /// <summary>The longest drag a script may ask for.</summary>
    public const float MaxDragSeconds = 60f;

    /// <summary>How long a wait holds the script when its line gives no bound, in real seconds.</summary>
    public const float DefaultWaitSeconds = 10f;

    /// <summary>The longest bound a wait may give: a wait that never ends would hold a run for ever.</summary>
    public const float MaxWaitSeconds = 600f;

    private InputScript(IReadOnlyList<InputScriptEvent> events)
    {
        Events = events;
    }

    public IReadOnlyList<InputScriptEvent> Events { get; }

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
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var tokens = Tokenize(raw, origin, lineNo);
            if (tokens.Count == 0)
            {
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

            if (verb == "press" && !TryParseKey(args[0], out _))
            {
                throw new FormatException($"{origin}:{lineNo}: unknown key \"{args[0]}\" (keys are named as in Escape, Space, A, Enter)");
            }

            events.Add(new InputScriptEvent(time, verb, args, lineNo));
        }

        // Stable by time: lines with the same time keep their written order.
        return new InputScript(events.OrderBy(e => e.Time).ToArray());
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
