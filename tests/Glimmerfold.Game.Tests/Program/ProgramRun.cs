using System.Text.Json;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>
/// Runs the program in-process against the checkout's content with a throwaway data folder, capturing its output
/// and every log line it writes (both are copied to the test's output, shown when the test fails). Errors the test
/// does not declare with <c>Log.Expect</c> fail it at disposal.
/// </summary>
internal sealed class ProgramRun : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "glimmerfold-program-" + Guid.NewGuid().ToString("N"));

    public ProgramRun()
    {
        Directory.CreateDirectory(folder);
    }

    public string Folder => folder;

    public int ExitCode { get; private set; }

    public string Stdout { get; private set; } = string.Empty;

    public string Stderr { get; private set; } = string.Empty;

    public LogCapture Log { get; } = new();

    /// <summary>Runs as the program's own start does, with a local token server when the settings name none.</summary>
    public bool WithTokenServer { get; init; }

    /// <summary>Writes an input script into the run's folder and returns its path.</summary>
    public string Script(params string[] lines)
    {
        var path = Path.Combine(folder, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>Runs with the content and data folders filled in, then any further arguments.</summary>
    public int Run(params string[] args)
    {
        string[] all = ["--content", RepoPaths.Content, "--data-dir", Path.Combine(folder, "data"), .. args];
        return RunRaw(all);
    }

    public int RunRaw(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        try
        {
            ExitCode = global::Glimmerfold.GameProgram.Run(args, stdout, stderr, Log, WithTokenServer);
        }
        finally
        {
            Stdout = stdout.ToString();
            Stderr = stderr.ToString();
            TestOutput.Write("glimmerfold " + string.Join(' ', args) + ": standard error (the log)", Stderr);
            TestOutput.Write("standard output", Stdout);
        }

        return ExitCode;
    }

    /// <summary>The status line: the last line of stdout that is a JSON object.</summary>
    public JsonElement Status()
    {
        var line = Stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith('{'));
        Assert.True(line is not null, "no status line on stdout:\n" + Stdout);
        using var doc = JsonDocument.Parse(line!);
        return doc.RootElement.Clone();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A log file still held open by a crashed run must not fail the test that reported the crash.
        }

        // A run that logged an error its test did not declare fails that test, like a scene test does.
        Log.ThrowOnUndeclaredErrors();
    }
}
