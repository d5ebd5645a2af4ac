/*
 * Runs the program with --check-content over copies of the shipped content, each with one mistake
 * put in, and checks the exit code and the printed lines. Problems go to stdout, one a line, as
 * file, path and message, while the summary goes to stderr. ProblemLine takes such a line apart
 * and AssertOneProblem compares its parts. One test checks the checkout's own content, which must
 * give no problem, so that a line found elsewhere can be put down to the mistake made there.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>--check-content: every check over a content folder, one line per problem, the exit code says if any.</summary>
public sealed partial class CheckContentProgramTests
{
    public CheckContentProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>A designer's slip in one content file, and the one line the check must print for it.</summary>
    public static TheoryData<string, string, string, string, string, string> WrongNames => new()
    {
        // The main menu's Store button opens a popup that is not there.
        { "scenes/MainMenu.json", "\"OpenPopup\", \"arg\": \"Store\"", "\"OpenPopup\", \"arg\": \"Stor\"", "Canvas/StoreButton/Button.onClick[0].arg", "no popup \"Stor\"; nearest: Store", "content/scenes/MainMenu.json" },

        // A coin plays a sound the sound table lacks.
        { "templates/run/Coin.json", "\"collideAudio\": \"coin\"", "\"collideAudio\": \"coinn\"", "Coin/CollectObjectiveController.collideAudio", "no sound \"coinn\" in AudioDB; nearest: coin", "content/templates/run/Coin.json" },

        // An item shows an icon the item manager's icon table lacks.
        { "tables/economy/ItemDB.json", "\"iconId\": \"crownIcon\"", "\"iconId\": \"crownIcn\"", "ItemDatabase.data[4].iconId", "no item icon \"crownIcn\" in economy/ItemIconDB, the icon table the item manager reads; nearest: crownIcon", "content/tables/economy/ItemDB.json" },

        // A button placed from a template that is not there.
        { "scenes/MainMenu.json", "{ \"template\": \"ui/Button\", \"name\": \"StoreButton\"", "{ \"template\": \"ui/Buton\", \"name\": \"StoreButton\"", "Canvas/StoreButton", "no template \"ui/Buton\"; nearest: ui/Button", "content/scenes/MainMenu.json" },

        // An obstacle run places a mace from a template that is not there.
        { "scenes/Level9.json", "{ \"template\": \"field/Mace\", \"name\": \"Mace\"", "{ \"template\": \"field/Mac\", \"name\": \"Mace\"", "Course/Mace", "no template \"field/Mac\"; nearest: field/Mace", "content/scenes/Level9.json" },

        // The arena's shade sounds a sound the sound table lacks.
        { "scenes/Level10.json", "\":PropHazard.collideAudio\": \"whoosh\"", "\":PropHazard.collideAudio\": \"whosh\"", "Arena/Shade/PropHazard.collideAudio", "no sound \"whosh\" in AudioDB; nearest: whoosh", "content/scenes/Level10.json" },

        // The endless mode opens a scene the content lacks.
        { "scenes/_PersistentScene.json", "\"targetEndlessScene\": \"GameScene\"", "\"targetEndlessScene\": \"GameScen\"", "Managers/LevelManager.targetEndlessScene", "no scene \"GameScen\"; nearest: GameScene", "content/scenes/_PersistentScene.json" },
    };

    /// <summary>
    /// Each row gives the file, the text to replace, its replacement, and the path, message and
    /// file name to expect. The old text must match the shipped file as it is written: without a
    /// match no mistake is made, and the expected exit code 1 doesn't come. Paths go as deep as the
    /// fault: a bad argument is found at Canvas/StoreButton/Button.onClick[0].arg, a missing
    /// template at the object placed from it.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongNames))]
    public void A_name_that_names_nothing_exits_1_with_one_line_at_its_file_and_path(string file, string from, string to, string path, string message, string displayFile)
    {
        using var copy = new ContentCopy();
        copy.Replace(file, from, to);
        using var run = new ProgramRun();

        Assert.Equal(1, run.RunRaw("--check-content", "--content", copy.Root));

        // The file is shown from its content folder on, so the place of the temporary copy doesn't
        // matter to the comparison.
        AssertOneProblem(run.Stdout, displayFile, path, message);
    }

    [Fact]
    public void Content_without_a_scene_the_boot_opens_is_reported_by_that_scene_s_name()
    {
        using var copy = new ContentCopy();
        // Takes the whole file away, so there is no place inside it to point at; the path part of
        // the line reads "(file)" instead.
        File.Delete(Path.Combine(copy.Root, "scenes", "MainMenu.json"));
        using var run = new ProgramRun();

        Assert.Equal(1, run.RunRaw("--check-content", "--content", copy.Root));

        // Looks for this line among all those printed, so other reports about the missing scene
        // don't break the test.
        Assert.Contains("content/scenes/MainMenu.json: (file): missing: the boot opens the scene \"MainMenu\"", Lines(run.Stdout));
    }

    [Fact]
    public void The_checkout_s_content_is_clean()
    {
        using var run = new ProgramRun();

        // Assert.True is used for its message: when the check fails, the test shows what the
        // program printed. The run is the first argument and so is over before the output is read
        // for the second.
        Assert.True(0 == run.RunRaw("--check-content", "--content", RepoPaths.Content), run.Stdout + run.Stderr);
        // The summary "no problems" is on stderr, so clean content leaves stdout wholly empty for
        // a script that reads it.
        Assert.Empty(run.Stdout);
        Assert.Contains("no problems", run.Stderr);
    }

    [Fact]
    public void The_samples_are_checked_beside_the_content_when_asked_and_their_problems_name_their_folder()
    {
        using var copy = new ContentCopy(withSamples: true);
        // The samples lie beside the content folder, hence the step up in the path. The first
        // object of the scene gets a component whose type doesn't exist.
        copy.Edit("../content-samples/scenes/EngineShowcase.json", scene => scene["objects"]![0]!["components"]!.AsArray().Add(new System.Text.Json.Nodes.JsonObject { ["type"] = "NoSuchSampleType" }));
        using var run = new ProgramRun();

        // The shipped content alone does not look at the samples.
        Assert.True(0 == run.RunRaw("--check-content", "--content", copy.Root), run.Stdout + run.Stderr);

        run.Log.Expect("NoSuchSampleType");
        // The same copy as in the run above: only --samples differs, so the new problem must come
        // from looking at the samples.
        Assert.Equal(1, run.RunRaw("--check-content", "--samples", "--content", copy.Root));
        var line = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var parts = ProblemLine().Match(line);
        Assert.True(parts.Success, line);
        // The name starts with content-samples, which keeps a sample's problem apart from one in a
        // content file with the same name.
        Assert.Equal("content-samples/scenes/EngineShowcase.json", parts.Groups["file"].Value);
        Assert.Contains("NoSuchSampleType", parts.Groups["message"].Value);
    }

    [Fact]
    public void A_broken_table_reference_exits_1_with_a_file_path_message_line()
    {
        using var copy = new ContentCopy();
        // Index 2 of the table comes back in the expected path as data[2], so the path counts from
        // 0 as the JSON array does.
        copy.Edit("tables/IconDB.json", table => table["data"]![2]!["iconSprite"] = "icons/noSuchSprite");
        using var run = new ProgramRun();
        run.Log.Expect("no sprite \"icons/noSuchSprite\"");

        Assert.Equal(1, run.RunRaw("--check-content", "--content", copy.Root));

        var line = Assert.Single(Lines(run.Stdout));
        var parts = ProblemLine().Match(line);
        Assert.True(parts.Success, line);
        Assert.Equal("content/tables/IconDB.json", parts.Groups["file"].Value);
        Assert.Equal("IconDatabase.data[2].iconSprite", parts.Groups["path"].Value);
        Assert.Contains("icons/noSuchSprite", parts.Groups["message"].Value);
        Assert.Contains("1 problem", run.Stderr);
    }

    /// <summary>A slip in the first level's entry of the level table (its kind, its balance band) and the line it gets.</summary>
    public static TheoryData<string, string, string, string> LevelTableSlips => new()
    {
        { "kind", "\"rnu\"", "LevelDatabase.data[0].kind", "no kind \"rnu\"; the kinds are: run, clock" },
        { "band.botWinRate", "[1, 0.8]", "LevelDatabase.data[0].band.botWinRate", "needs [lowest, highest]" },
        { "band.botWinRate", "[0.8, 1.5]", "LevelDatabase.data[0].band.botWinRate", "needs [lowest, highest], each from 0 to 1" },
        { "band.secondsToWin", "[60]", "LevelDatabase.data[0].band.secondsToWin", "needs [fewest, most] seconds" },
        { "band.secondsToWin", "[0, 60]", "LevelDatabase.data[0].band.secondsToWin", "needs [fewest, most] seconds, above 0" },
    };

    /// <summary>
    /// The bands fail in different ways: [1, 0.8] runs downwards, [0.8, 1.5] goes above 1, [60]
    /// lacks its second number, and [0, 60] starts at 0 where seconds must be above it. The
    /// messages are compared by their beginning, so the list of kinds may go on after "clock".
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelTableSlips))]
    public void A_level_entry_with_an_unknown_kind_or_a_misshapen_band_exits_1_naming_the_field(string field, string value, string path, string message)
    {
        using var copy = new ContentCopy();
        copy.Edit("tables/levels/LevelDB.json", table =>
        {
            var entry = table["data"]![0]!;
            var names = field.Split('.');
            // Walks to the object that holds the field. For "band.botWinRate" the loop steps into
            // band and botWinRate is set below; for "kind" it runs no round, and the entry itself
            // is changed.
            foreach (var name in names[..^1])
            {
                entry = entry[name]!;
            }

            // The value is parsed as JSON, which is why the misspelt kind carries its own quotes
            // in the data while a band is a bare array.
            entry[names[^1]] = System.Text.Json.Nodes.JsonNode.Parse(value);
        });
        using var run = new ProgramRun();

        Assert.Equal(1, run.RunRaw("--check-content", "--content", copy.Root));

        AssertOneProblem(run.Stdout, "content/tables/levels/LevelDB.json", path, message);
    }

    /// <summary>The output is one problem line, at that file and path, whose message starts so.</summary>
    private static void AssertOneProblem(string stdout, string file, string path, string message)
    {
        // Single fails on no line and on several, so one mistake that sets off a second report is
        // caught as well.
        var line = Assert.Single(Lines(stdout));
        var parts = ProblemLine().Match(line);
        Assert.True(parts.Success, line);
        Assert.Equal(file, parts.Groups["file"].Value);
        Assert.Equal(path, parts.Groups["path"].Value);
        // Only the beginning must match, so a message can end with further help without each row
        // repeating it.
        Assert.StartsWith(message, parts.Groups["message"].Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// Trimming also takes off the carriage return of Windows line ends, and the empty piece after
    /// the last line break is dropped.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// File and path may not contain a colon, but the message may. "content/scenes/MainMenu.json:
    /// (file): missing: the boot opens..." thus splits at the first two colons, and the message
    /// keeps "missing: the boot opens...". A file shown with a drive letter wouldn't match.
    /// </summary>
    [GeneratedRegex("^(?<file>[^:]+): (?<path>[^:]+): (?<message>.+)$")]
    private static partial Regex ProblemLine();
}
