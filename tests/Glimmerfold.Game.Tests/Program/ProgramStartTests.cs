/*
 * Checks how the program starts and ends: exit code 2 with a message for a start it refuses, and
 * the state of the data folder, its lock file, its logs and its saves around a run. Each program
 * test makes a ProgramRun, which creates a temporary folder but not the data folder inside it, so
 * a data folder found afterwards was made by the test or by the program. Run adds the checkout's
 * content and that data folder to the arguments, while RunRaw passes them as given. One test skips
 * the program and drives FileLogSink directly over FullDiskStream, a stream whose writes fail.
 */
using Glimmerfold.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>What the program refuses before the game starts, and what it leaves on disk around a run.</summary>
public sealed class ProgramStartTests
{
    /// <summary>
    /// RunRaw reports through the static TestOutput, so it has to be given this test's output
    /// before any run starts.
    /// </summary>
    public ProgramStartTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// Each row holds a label for failure messages, the arguments to add, and a piece of the
    /// expected error text. The rows are built before any run's folder exists, so paths into it are
    /// written as placeholders that Expand fills in later. Rows with their own --content rely on it
    /// overriding the one Run puts in front.
    /// </summary>
    public static TheoryData<string, string[], string> Refusals => new()
    {
        { "unknown scene", ["--scene", "NoSuchScene"], "no scene \"NoSuchScene\"" },
        { "the loading screen as target", ["--scene", "LoadingScreen"], "part of the boot" },
        { "empty script name", ["--input-script", ""], "--input-script needs a value" },
        { "script is a folder", ["--input-script", "{folder}"], "is a folder" },
        { "script is missing", ["--input-script", "{folder}/nope.txt"], "no input script file" },
        { "unknown key", ["--input-script", "{script:1.0 press NoSuchKey}"], "script.txt:1: unknown key \"NoSuchKey\"" },
        { "missing content", ["--content", "{folder}/no-content"], "no-content" },
        { "a sample scene without --samples", ["--scene", "PhysicsStress"], "\"PhysicsStress\" is a sample scene, shown only with --samples" },
        { "--samples with no samples beside the content", ["--content", "{folder}", "--samples"], "--samples needs the content-samples folder" },
        { "--idle alone", ["--idle"], "--idle is a way to --autoplay" },
        { "--autoplay with a script", ["--autoplay", "--input-script", "{script:1.0 press Space}"], "--autoplay plays by itself" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_start_exits_2_with_a_message_and_touches_no_data_folder(string what, string[] args, string message)
    {
        using var run = new ProgramRun();
        var expanded = args.Select(a => Expand(run, a)).ToArray();

        // The row's arguments come last, after options that would otherwise give a plain
        // three-second run, so the refusal can be put down to the row alone.
        Assert.True(2 == run.Run(["--headless", "--seconds", "3", "--status", .. expanded]), what + ": " + run.Stderr);
        Assert.Contains(message, run.Stderr);
        // Lines of a .NET stack trace begin this way, so a crash that happens to carry the right
        // text still fails.
        Assert.DoesNotContain("   at ", run.Stderr);
        Assert.DoesNotContain("looked beside the program", run.Stderr);
        Assert.Empty(run.Stdout);
        Assert.False(Directory.Exists(Path.Combine(run.Folder, "data")), what + " created the data folder");
    }

    /// <summary>A folder that is no game's content, and the game's content with the main menu taken out.</summary>
    public static TheoryData<string, string> UnbootableContent => new()
    {
        { "", "no scene \"_PersistentScene\", \"LoadingScreen\", \"MainMenu\"" },
        { "MainMenu", "no scene \"MainMenu\" (" },
    };

    [Theory]
    [MemberData(nameof(UnbootableContent))]
    public void Content_the_boot_cannot_start_from_is_refused_with_one_line_before_the_data_folder_is_made(string removedScene, string message)
    {
        // A using declaration accepts null, so the row without a removed scene makes no copy and
        // has nothing to dispose.
        using var copy = removedScene.Length > 0 ? new ContentCopy() : null;
        if (copy is not null)
        {
            File.Delete(Path.Combine(copy.Root, "scenes", removedScene + ".json"));
        }

        using var run = new ProgramRun();
        // On Unix-like systems /etc exists but holds no scenes, so the refusal is about what the
        // folder contains and not about a missing path.
        var content = copy?.Root ?? "/etc";

        // Run would put the checkout's --content in front, so the arguments go through RunRaw. The
        // data folder is therefore named by hand, with the same path the last assertion looks at.
        Assert.Equal(2, run.RunRaw("--content", content, "--data-dir", Path.Combine(run.Folder, "data"), "--headless", "--seconds", "3", "--status"));

        // Empty entries are dropped so that the final line break does not count as a second line.
        // In the MainMenu row the expected text ends in an opening parenthesis, which fails if
        // further scene names follow that one.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot boot the game", line);
        Assert.Contains(message, line);
        Assert.Empty(run.Stdout);
        Assert.False(Directory.Exists(Path.Combine(run.Folder, "data")), "the refusal created the data folder");
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_scenes_that_can_be_shown_the_samples_only_when_loaded()
    {
        using var run = new ProgramRun();
        // The samples must be missing from the first run's list and present in the second's.
        // Stderr is replaced by each run, so the later assertions see only the run with --samples.
        string[] samples = ["EngineShowcase", "PhysicsShowcase", "PhysicsStress", "ListStress", "ParticleStress"];

        Assert.Equal(2, run.Run("--headless", "--scene", "NoSuchScene"));
        Assert.Contains("MainMenu", run.Stderr);
        Assert.Contains("Level7", run.Stderr);
        // The loading screen is a scene of the content, but it is refused as a target and so must
        // not be offered.
        Assert.DoesNotContain("LoadingScreen", run.Stderr);
        Assert.All(samples, s => Assert.DoesNotContain(s, run.Stderr));

        Assert.Equal(2, run.Run("--headless", "--samples", "--scene", "NoSuchScene"));
        Assert.Contains("MainMenu", run.Stderr);
        Assert.All(samples, s => Assert.Contains(s, run.Stderr));
    }

    [Fact]
    public void The_stress_pile_is_shown_behind_the_samples_flag()
    {
        using var run = new ProgramRun();

        // This is the accepted counterpart of the refusal row that asks for the same scene without
        // --samples.
        Assert.Equal(0, run.Run("--headless", "--samples", "--scene", "PhysicsStress", "--seconds", "3", "--status"));

        var status = run.Status();
        Assert.Equal("PhysicsStress", status.GetProperty("scene").GetString());
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void A_binary_script_is_refused_without_echoing_its_bytes()
    {
        using var run = new ProgramRun();
        var path = Path.Combine(run.Folder, "binary.txt");
        File.WriteAllBytes(path, [0x7F, 0x45, 0x4C, 0x46, 0x02, 0x01, 0x00, 0x1B, 0x5B, 0x32, 0x4A, 0xFF, 0xFE]);

        Assert.Equal(2, run.Run("--headless", "--input-script", path));
        Assert.Contains("not a text file", run.Stderr);
        // Line breaks belong to the message itself; a control character of another kind, even a
        // tab, would count as script bytes reaching the error output.
        Assert.DoesNotContain(run.Stderr, c => char.IsControl(c) && c is not ('\n' or '\r'));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_exits_2()
    {
        using var run = new ProgramRun();
        var data = Path.Combine(run.Folder, "data");
        Directory.CreateDirectory(data);
        // An open stream that shares nothing plays the part of the first copy.
        // FileMode.OpenOrCreate creates the file but not its folder, hence the CreateDirectory
        // above. The stream must be closed before the last run, which expects to get the lock.
        using (new FileStream(Path.Combine(data, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Equal(2, run.Run("--headless", "--frames", "5", "--status"));
            Assert.Contains("in use by another copy", run.Stderr);
            Assert.Empty(run.Stdout);
            // The refused copy must stop before it sets up logging, or it could disturb the log of
            // the copy that holds the folder.
            Assert.False(Directory.Exists(Path.Combine(data, "logs")));
        }

        // Once the first copy is gone, the folder is free again.
        Assert.Equal(0, run.Run("--headless", "--frames", "5"));
    }

    [Fact]
    public void The_log_goes_to_the_error_writer_the_program_was_given_and_the_status_line_alone_to_its_output()
    {
        // A run inside a test is given writers of its own: its log lines must land there, not on the process's console.
        using var run = new ProgramRun();
        Assert.Equal(0, run.Run("--headless", "--frames", "5", "--status", "--seed", "7"));

        Assert.Contains("[info]  Random seed: 7", run.Stderr);
        Assert.Contains("[info]  Player Loaded!", run.Stderr);
        // Taking the first character throws on empty output, so a missing status line fails here
        // too. Together with the single-line check below, nothing else may be printed.
        Assert.Equal("{", run.Stdout.Trim()[..1]);
        Assert.Single(run.Stdout.Trim().Split('\n'));
    }

    [Fact]
    public void A_folder_in_the_lock_file_s_place_is_named_as_such_not_as_a_permission_problem()
    {
        using var run = new ProgramRun();
        var data = Path.Combine(run.Folder, "data");
        // Opening a folder as a file fails in .NET with an access error, which is why the test
        // also rules out a message about permissions.
        Directory.CreateDirectory(Path.Combine(data, DataFolderLock.FileName));

        Assert.Equal(2, run.Run("--headless", "--frames", "5", "--status"));
        Assert.Contains($"the lock file {Path.Combine(data, DataFolderLock.FileName)} is a folder, not a file", run.Stderr);
        Assert.DoesNotContain("permission denied", run.Stderr);
        Assert.Empty(run.Stdout);
        Assert.False(Directory.Exists(Path.Combine(data, "logs")));
    }

    [Fact]
    public void The_previous_run_s_log_is_kept_beside_the_new_one()
    {
        using var run = new ProgramRun();
        var logs = Path.Combine(run.Folder, "data", "logs");
        Assert.Equal(0, run.Run("--headless", "--frames", "5"));
        // Both runs use the same arguments, so their logs look much alike; the marker tells them
        // apart. If the second run appended to the old log, the last assertion would find the
        // marker in the current file; if it overwrote the log, the previous file would lack it.
        File.AppendAllText(Path.Combine(logs, GameProgram.LogFileName), "marker of the first run\n");

        Assert.Equal(0, run.Run("--headless", "--frames", "5"));

        Assert.Contains("marker of the first run", File.ReadAllText(FileLogSink.PreviousPathOf(Path.Combine(logs, GameProgram.LogFileName))));
        Assert.DoesNotContain("marker of the first run", File.ReadAllText(Path.Combine(logs, GameProgram.LogFileName)));
    }

    [Fact]
    public void A_full_disk_under_the_log_ends_the_run_normally()
    {
        // Writes to /dev/full fail as on a full disk (ENOSPC).
        using var run = new ProgramRun();
        var logs = Path.Combine(run.Folder, "data", "logs");
        Directory.CreateDirectory(logs);
        File.CreateSymbolicLink(Path.Combine(logs, GameProgram.LogFileName), "/dev/full");

        // Exit code 0 and a status line naming the menu show that the run reached its end.
        Assert.Equal(0, run.Run("--headless", "--seconds", "3", "--status"));
        Assert.Equal("MainMenu", run.Status().GetProperty("scene").GetString());
    }

    [Fact]
    public void The_file_log_goes_silent_when_its_disk_is_full_and_closes_cleanly()
    {
        var stream = new FullDiskStream();
        var sink = new FileLogSink(stream);

        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Error, "second");
        // Record.Exception returns null when nothing is thrown, so the sink has to swallow the
        // write error both while logging and while closing.
        var failure = Record.Exception(sink.Dispose);

        Assert.Null(failure);
        Assert.Contains("first", stream.Attempted);
        // The stream notes text before it throws, so a second attempt would show here even though
        // it failed as well.
        Assert.DoesNotContain("second", stream.Attempted);
    }

    [Fact]
    public void Print_save_in_a_data_folder_that_does_not_exist_creates_nothing()
    {
        using var run = new ProgramRun();

        // Exit code 1 sets this failure apart from the refused starts, which give 2.
        Assert.Equal(1, run.Run("--print-save", "playerData"));
        Assert.Contains("does not exist", run.Stderr);
        Assert.False(Directory.Exists(Path.Combine(run.Folder, "data")));
    }

    [Theory]
    [InlineData("Infinity", null)]
    [InlineData("-Infinity", null)]
    [InlineData("NaN", null)]
    [InlineData("1e40", null)] // past the float range: reads as an infinity
    [InlineData("-3", null)] // no run's best is below the 0 every player starts from
    [InlineData("12.5", 12.5f)]
    public void A_best_score_that_is_no_finite_score_is_kept_aside_and_reads_as_none(string saved, float? best)
    {
        using var run = new ProgramRun();
        var saves = Core.GameTestHost.SavesOf(Path.Combine(run.Folder, "data"));
        // The score is saved as text through the game's own save code before the program runs, so
        // the program meets it as it would a player's file.
        Assert.True(saves.SaveData(saved, Game.Persistence.SaveKeys.Highscore, false, false));
        var folder = Path.GetDirectoryName(saves.GetPath(Game.Persistence.SaveKeys.Highscore, false))!;

        Assert.Equal(0, run.Run("--headless", "--seconds", "3", "--status"));
        var status = run.Status();
        Assert.Equal("MainMenu", status.GetProperty("scene").GetString());
        // For 1e40, above the float maximum of about 3.4e38, best is null: the status must give 0,
        // one corrupt copy must exist and the save must read "0". For 12.5 the status gives 12.5,
        // no copy is made and the saved text stays as it was.
        Assert.Equal(best ?? 0f, status.GetProperty("bestScore").GetSingle());
        Assert.Equal(best is null ? 1 : 0, Directory.GetFiles(folder, "highscore.sav.corrupt-*").Length);
        Assert.Equal(best is null ? "0" : saved, saves.ReadText(Game.Persistence.SaveKeys.Highscore, false));
    }

    // "{folder}" is the run's own folder; "{script:LINE}" writes a one-line script there and names it.
    private static string Expand(ProgramRun run, string arg)
    {
        if (arg.StartsWith("{script:", StringComparison.Ordinal))
        {
            // The range cuts the prefix and the closing brace: "{script:1.0 press Space}" writes
            // "1.0 press Space" and becomes the path of script.txt. That file name is the same for
            // each call, so a row can hold only one script.
            return run.Script(arg["{script:".Length..^1]);
        }

        // The placeholder may be part of a longer path, as in "{folder}/nope.txt"; an argument
        // without it comes back unchanged.
        return arg.Replace("{folder}", run.Folder, StringComparison.Ordinal);
    }

    /// <summary>
    /// A write-only stream that behaves like a full disk: a write is recorded and then fails, while
    /// Flush succeeds, so the error can come only from Write.
    /// </summary>
    private sealed class FullDiskStream : Stream
    {
        public string Attempted { get; private set; } = string.Empty;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => 0;

        public override long Position { get; set; }

        public override void Flush()
        {
        }

        /// <summary>
        /// The base class routes its span and single-byte writes through this overload, so those
        /// are recorded and fail in the same way.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            Attempted += System.Text.Encoding.UTF8.GetString(buffer, offset, count);
            throw new IOException("No space left on device");
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
