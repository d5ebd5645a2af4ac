using System.Diagnostics;
using System.Text.Json.Nodes;
using Glimmerfold.Engine.Raylib;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>Starting the built program in a real window and driving it with real pointer input (xdotool).</summary>
internal static class Desktop
{
    /// <summary>The window's size when the program opens it; the 1080x1920 game view is drawn at half scale.</summary>
    public const int WindowWidth = 540;

    public const int WindowHeight = 960;

    private static readonly Lazy<bool> XdotoolPresent = new(() =>
    {
        try
        {
            return Run("xdotool", ["version"], TimeSpan.FromSeconds(10)).ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    // Asked once: a probe that fails now and then while windows open and close must not skip some tests of a run and not others.
    private static readonly Lazy<bool> Drivable = new(() => DisplayProbe.HasDisplay() && XdotoolPresent.Value);

    public static bool CanDrive => Drivable.Value;

    public const string SkipReason = "needs a display and xdotool (run under xvfb-run -a)";

    /// <summary>The program built beside these tests (same configuration).</summary>
    public static string ProgramDll
    {
        get
        {
            var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Parent?.Name ?? "Debug";
            string[] candidates =
            [
                Path.Combine(RepoPaths.Root, "src", "Glimmerfold", "bin", configuration, "net10.0", "Glimmerfold.dll"),
                Path.Combine(AppContext.BaseDirectory, "Glimmerfold.dll"),
            ];
            return candidates.FirstOrDefault(File.Exists)
                ?? throw new FileNotFoundException("The program is not built: " + candidates[0]);
        }
    }

    public static Process StartProgram(params string[] args) => StartProgram(withTokenServer: false, args);

    /// <summary>
    /// Starts the program as a player does; without <paramref name="withTokenServer"/> the no-contact setting keeps
    /// its local token server from starting, so a test that has no use for it does not pay for it.
    /// </summary>
    public static Process StartProgram(bool withTokenServer, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!withTokenServer)
        {
            info.Environment["GLIMMERFOLD_GAME_DONT_CONTACT_SERVER"] = "true";
        }

        info.ArgumentList.Add(ProgramDll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
    }

    /// <summary>The id of the program's window, waiting for it to appear.</summary>
    public static string FindWindow()
    {
        var result = Run("xdotool", ["search", "--sync", "--name", "Glimmerfold"], TimeSpan.FromSeconds(30));
        var id = result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        Assert.True(result.ExitCode == 0 && id is not null, "no Glimmerfold window appeared: " + result.Stderr);
        return id!;
    }

    /// <summary>Waits until the log file holds a line containing <paramref name="fragment"/> (the file may not exist yet).</summary>
    public static void WaitForLogLine(string logPath, string fragment, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            if (LogHolds(logPath, fragment))
            {
                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"no log line with \"{fragment}\" in {logPath} within {limit}");
    }

    /// <summary>Whether the log file holds a line containing <paramref name="fragment"/> now (false while it does not exist).</summary>
    public static bool LogHolds(string logPath, string fragment)
    {
        try
        {
            using var stream = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Contains(fragment, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            // not written yet
            return false;
        }
    }

    /// <summary>
    /// A press and release at a point of the window, far enough apart in time that the game sees both
    /// (xdotool's own click lands both in one frame and is lost).
    /// </summary>
    public static void Click(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(120);
        Xdotool("mousedown", "1");
        Thread.Sleep(120);
        Xdotool("mouseup", "1");
        Thread.Sleep(120);
    }

    public static void MoveAway(string window) =>
        Xdotool("mousemove", "--window", window, "5", (WindowHeight - 5).ToString());

    public static void Xdotool(params string[] args)
    {
        var result = Run("xdotool", args, TimeSpan.FromSeconds(10));
        Assert.True(result.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {result.Stderr}");
    }

    /// <summary>Sends a signal ("-TERM", "-INT") to a started program, as a user's kill or Ctrl+C would.</summary>
    public static void Signal(Process process, string signal)
    {
        var result = Run("kill", [signal, process.Id.ToString()], TimeSpan.FromSeconds(10));
        Assert.True(result.ExitCode == 0, $"kill {signal} {process.Id} failed: {result.Stderr}");
    }

    /// <summary>Waits for the program to end by itself and returns its exit code and output.</summary>
    public static (int ExitCode, string Stdout, string Stderr) WaitForExit(Process process, TimeSpan limit)
    {
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Captured(stdout.Result, stderr.Result);
            Assert.Fail("the program did not quit within " + limit);
        }

        process.WaitForExit();
        Captured(stdout.Result, stderr.Result);
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A started program's status line: the last line of its standard output that is a JSON object.</summary>
    public static JsonObject StatusOf(string stdout) =>
        JsonNode.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{')))!.AsObject();

    /// <summary>
    /// The status without what the machine's speed decides, not the session: the only fields a replay may tell apart.
    /// </summary>
    public static JsonObject WithoutFrameTimings(JsonObject status)
    {
        var copy = status.DeepClone().AsObject();
        foreach (var field in (string[])["frameMsMedian", "frameMsP99", "frameMsMax"])
        {
            copy.Remove(field);
        }

        return copy;
    }

    /// <summary>Copies a started program's output to the test's output, where a failing test shows it.</summary>
    public static void Captured(string stdout, string stderr)
    {
        TestOutput.Write("the program's standard error (its log)", stderr);
        TestOutput.Write("the program's standard output", stdout);
    }

    private static (int ExitCode, string Stdout, string Stderr) Run(string file, IEnumerable<string> args, TimeSpan limit)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill();
            return (-1, stdout.Result, "timed out");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
