/*
 * Turns the argument list into one object of typed settings that callers can read but not set.
 * Parse walks the list once with an index; flags set a bool, while options with a value call the
 * local function Next, which moves that same index past the value. Problems are gathered in Error
 * instead of being thrown, and reading goes on after one, so an object with an Error can still be
 * partly filled. Rules that involve two options are checked only after the walk.
 */
using System.Globalization;

namespace Glimmerfold;

/// <summary>The program's command line. Parsing never throws: a bad line yields <see cref="Error"/>.</summary>
public sealed class CommandLineOptions
{
    /// <summary>
    /// The closing quotes' indentation is cut from every line of this raw string, so moving them
    /// shifts the printed text. Nothing ties the text to the switch in Parse: an option added,
    /// renamed or removed there has to be changed here by hand.
    /// </summary>
    public const string Usage = """
        Glimmerfold — a casual arcade game.

        dotnet run --project src/Glimmerfold -- [options]
          --headless             no window: null renderer and audio, fixed 60 Hz steps as fast as possible
          --real-time            headless: pace the 60 Hz steps at real time, for runs where a real server
                                 must answer in step with the game
          --frames N             quit after N frames
          --seconds S            quit after S seconds of game time
          --scene NAME           boot as usual, but show this scene instead of the main menu; a level's
                                 scene plays as that level for this launch, saving no level progress
          --input-script FILE    replay timed input events and checks (one per line: TIME VERB ARGS)
          --record FILE          write the session's input as an input script (seed first) that
                                 --input-script replays headless; the window then steps fixed 60 Hz frames
          --autoplay             the level's bot plays the level the boot shows (with --scene LevelN, that
                                 level; else Play on the main menu opens the saved one) from its start overlay
                                 to its end panel, then the game quits; the status line's "autoplay" says how
                                 the run went (won, seconds, stars, coins earned)
          --idle                 with --autoplay: the same session with nobody touching the screen after the
                                 overlay's tap
          --balance-table DIR    print the balance table (Markdown, a row per level of the level table) of the
                                 --autoplay status lines saved in DIR/*.status, as tools/balance.sh does
          --screenshot PATH      window mode: save a PNG of the last frame before quitting
          --data-dir DIR         saves, settings and logs go here (default: saves and logs in
                                 $XDG_DATA_HOME/Glimmerfold, settings in $XDG_CONFIG_HOME/Glimmerfold)
          --content DIR          the content folder (default: the first content/ folder found beside the
                                 program or above it, else in or above the current folder)
          --status               at exit, print one JSON line with the scene, frames, errors and game state
          --frame-stats          window mode: add update, draw and present ms (median and p99) to the status line
          --seed N               seed every random draw, so the same seed, content and script replay the same run
          --print-save KEY       print the decrypted text of one save and exit (0 when it exists, 1 when not)
          --check-content        check every content file and print one "file: path: message" line per
                                 problem; exit 0 when there is none, 1 when there are some
          --samples              development: also load the showcase and stress scenes of content-samples/
                                 (beside the content folder), for --scene and --check-content
          --dev                  development: turn the developer setting on for this run (the "DEV" badge and
                                 the debug popup; also GLIMMERFOLD_DEV_DEBUG_TOOLS=true)
          --help                 this text

        Input script verbs: click <target> [hold seconds], press <Key>, drag <from> <to> <seconds>,
          pointer-down <target>, pointer-move <target>, pointer-up, key-down <Key>, key-up <Key>,
          scroll <steps>, focus <true|false>, type <text>, end,
          expect-text <path> <text>, expect-active <path>, expect-inactive <path>, expect-scene <name>,
          expect-open <scene>, expect-closed <scene>, screenshot <file>, wait-for <path> [seconds],
          wait-log <text> [seconds], quit.
        """;

    public bool Headless { get; private set; }

    /// <summary>Headless frames paced at real time, as the fallback without a display paces them.</summary>
    public bool RealTime { get; private set; }

    /// <summary>
    /// Null when no limit was given, which differs from 0, a limit Parse accepts. Never negative.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Null when not given; otherwise finite and 0 or more, so readers need no check for NaN or
    /// infinity.
    /// </summary>
    public float? Seconds { get; private set; }

    /// <summary>
    /// Null or a non-blank name, because Next refuses blank values. Parse does not check that such
    /// a scene exists.
    /// </summary>
    public string? Scene { get; private set; }

    public string? InputScript { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>Where the session's input is written as an input script.</summary>
    public string? Record { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>The level's bot plays the shown level through to its end panel.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>The folder of autoplay status lines to print the balance table of.</summary>
    public string? BalanceTable { get; private set; }

    /// <summary>With <see cref="Autoplay"/>: hands off after the overlay's tap.</summary>
    public bool Idle { get; private set; }

    /// <summary>
    /// Null leaves the search to ContentLocator.Resolve; a folder named here is the only one it
    /// tries, with no fallback to the search when it does not exist.
    /// </summary>
    public string? ContentDir { get; private set; }

    public bool Status { get; private set; }

    public bool FrameStats { get; private set; }

    /// <summary>
    /// Does not end the parsing, so "--help --bogus" gives both Help and an Error, and the caller
    /// has to choose which one to act on first.
    /// </summary>
    public bool Help { get; private set; }

    public string? PrintSave { get; private set; }

    public bool CheckContent { get; private set; }

    /// <summary>Loads the samples folder beside the content folder too (a development aid).</summary>
    public bool Samples { get; private set; }

    /// <summary>The developer setting is on for this run: the debug popup and its badge (a development aid).</summary>
    public bool Dev { get; private set; }

    /// <summary>
    /// Null when not given. Any int is allowed, so 0 and negative numbers are real seeds and must
    /// not be read as "no seed".
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// Null when the whole line was accepted. Every assignment uses ??=, so the first problem met
    /// is the one kept and later ones are dropped. Check it before relying on the other properties.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Options are matched whole and by exact case: "--Frames" and "--frames=60" are both unknown,
    /// while "--frames", "60" as two arguments works. When an option is repeated with good values,
    /// the last one wins.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];

            // The value of an option; null (with the error) when it is missing. An empty value ("--input-script \"\"",
            // an unset shell variable) is as good as none, and so is the next option: "--scene --data-dir D" has no
            // scene, and "--data-dir D" still reads as the folder it is.
            string? Next(string what)
            {
                // Only a look ahead: the index does not move until the argument proves usable as a
                // value.
                var next = i + 1 < args.Count ? args[i + 1] : null;
                // Has to return without moving the index, so that the loop's own i++ lands on this
                // argument and reads it as an option. A single dash does not count as an option
                // here, which lets "--seed -5" through as a value.
                if (next is not null && IsOption(next))
                {
                    o.Error ??= $"{a} needs a value ({what}), but the next argument \"{next}\" is an option";
                    return null;
                }

                if (!string.IsNullOrWhiteSpace(next))
                {
                    // Moves the loop's own index on to the value. For "--frames 60 --status", i
                    // goes from 0 to 1 here, and the loop's i++ then makes it 2, the index of
                    // "--status".
                    return args[++i];
                }

                o.Error ??= $"{a} needs a value ({what})";
                // Steps over the blank value, so the loop goes on with the argument after it. When
                // the option was the last argument, i becomes args.Count and the loop simply ends.
                i++;
                return null;
            }

            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--real-time":
                    o.RealTime = true;
                    break;
                case "--status":
                    o.Status = true;
                    break;
                case "--frame-stats":
                    o.FrameStats = true;
                    break;
                case "--check-content":
                    o.CheckContent = true;
                    break;
                case "--samples":
                    o.Samples = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--idle":
                    o.Idle = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--frames":
                    // The cases of a switch share one scope, so this local, s and seed need
                    // different names. A null means Next has already set the error, and the number
                    // check is skipped.
                    var f = Next("a number of frames");
                    if (f is not null)
                    {
                        // The invariant culture keeps the reading the same on every machine.
                        // TryParse also returns false on overflow, so 2147483648 gets the same
                        // message as "abc"; "-5" parses but fails the check for 0 or more.
                        if (int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0)
                        {
                            o.Frames = n;
                        }
                        else
                        {
                            o.Error ??= $"--frames needs a whole number of frames from 0 to {int.MaxValue}, not \"{f}\"";
                        }
                    }

                    break;
                case "--seconds":
                    var s = Next("a number of seconds");
                    if (s is not null)
                    {
                        // Takes fractions and exponents, so "1.5" and "1e2" (100) work, but "1,5"
                        // does not, whatever the system's locale. IsFinite is needed because
                        // "Infinity" parses and would pass the check for 0 or more.
                        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) && float.IsFinite(secs) && secs >= 0f)
                        {
                            o.Seconds = secs;
                        }
                        else
                        {
                            o.Error ??= $"--seconds needs a number of seconds, 0 or more, not \"{s}\"";
                        }
                    }

                    break;
                case "--scene":
                    // Assigned even when Next returns null, so "--scene A --scene" ends with a
                    // null Scene and an Error. The other text options behave the same way, whereas
                    // a bad number leaves the earlier number in place.
                    o.Scene = Next("a scene name");
                    break;
                case "--input-script":
                    o.InputScript = Next("a script file");
                    break;
                case "--balance-table":
                    o.BalanceTable = Next("a folder of status lines");
                    break;
                case "--record":
                    o.Record = Next("a script file to write");
                    break;
                case "--screenshot":
                    o.Screenshot = Next("a PNG file to write");
                    break;
                case "--data-dir":
                    o.DataDir = Next("a folder");
                    break;
                case "--content":
                    o.ContentDir = Next("a content folder");
                    break;
                case "--seed":
                    var seed = Next("a whole number");
                    if (seed is not null)
                    {
                        // No range check beyond that of int itself, as negative seeds are allowed.
                        if (int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                        {
                            o.Seed = n;
                        }
                        else
                        {
                            o.Error ??= $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not \"{seed}\"";
                        }
                    }

                    break;
                case "--print-save":
                    o.PrintSave = Next("a save key");
                    break;
                default:
                    // Stray words land here too, such as a second value after an option that takes
                    // one: in "--scene A B", the B is reported as unknown.
                    o.Error ??= $"unknown option \"{a}\" (see --help)";
                    break;
            }
        }

        // Waits until the loop is done because options may come in any order: "--idle --autoplay"
        // is as good as "--autoplay --idle".
        if (o.Idle && !o.Autoplay)
        {
            o.Error ??= "--idle is a way to --autoplay: pass both";
        }

        // InputScript is null when its value was missing, so this clash is raised only for a
        // script that was really named; the missing value has set its own error by then.
        if (o.Autoplay && o.InputScript is not null)
        {
            o.Error ??= "--autoplay plays by itself and cannot also replay an --input-script";
        }

        return o;
    }

    /// <summary>Every option of this program starts with "--" (besides -h); no value does.</summary>
    private static bool IsOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal);
}
