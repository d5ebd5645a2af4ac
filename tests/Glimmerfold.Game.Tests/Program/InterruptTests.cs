/*
 * Starts the real program headless with no frame or time limit, waits until it is fully up, sends
 * it a signal and then judges what it leaves behind: exit code, status line, log and files. The
 * test class is created anew for each signal, so each case has its own data folder, which Dispose
 * removes afterwards.
 */
using System.Diagnostics;
using System.Text.Json;
using Glimmerfold.Game.Tests.Window;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>Ending the program from outside (Ctrl+C, a termination request) is a clean quit, not a crash.</summary>
public sealed class InterruptTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "glimmerfold-interrupt-" + Guid.NewGuid().ToString("N"));

    public InterruptTests(ITestOutputHelper output) => TestOutput.Use(output);

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Theory]
    [InlineData("-TERM")]
    [InlineData("-INT")]
    public async Task A_signal_ends_an_unlimited_headless_run_with_its_status_and_saved_settings(string signal)
    {
        using var process = Desktop.StartProgram(withTokenServer: true, "--headless", "--status", "--data-dir", dataDir, "--content", RepoPaths.Content);
        var settings = Path.Combine(dataDir, "config");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();

        // Wait until the game is up (its save exists) and its token server answers, then ask it to stop.
        var booted = SpinWait.SpinUntil(() => File.Exists(Path.Combine(dataDir, "saves", "playerData.sav")), TimeSpan.FromSeconds(30));
        Assert.True(booted, "the game did not boot");
        // The save alone is not enough: a signal sent before the token server answers could end
        // the run without the "running" state asserted below.
        Desktop.WaitForLogLine(Path.Combine(dataDir, "logs", "glimmerfold.log"), "Local token server answering", TimeSpan.FromSeconds(30));
        Desktop.Signal(process, signal);

        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Without the kill, a program that ignores the signal would outlive the test and keep
            // using the data folder.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not stop after the signal");
        }

        var output = await stdout;
        Desktop.Captured(output, await stderr);
        Assert.Equal(0, process.ExitCode);
        // The status is the last line printed; Trim drops the final newline, which would otherwise
        // make the last piece empty.
        using var status = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        Assert.Equal(0, status.RootElement.GetProperty("errors").GetInt32());
        Assert.True(status.RootElement.GetProperty("frames").GetInt32() > 0);
        Assert.True(Directory.Exists(settings), "settings were not flushed on the way out");

        // The token server is stopped before the process ends, and its ledger's journal goes with the last connection.
        Assert.Equal("running", status.RootElement.GetProperty("tokenServer").GetString());
        Assert.Contains("Local token server stopped", File.ReadAllText(Path.Combine(dataDir, "logs", "glimmerfold.log")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dataDir, "token-server", "tokens.db")));
        Assert.False(File.Exists(Path.Combine(dataDir, "token-server", "tokens.db-wal")), "the ledger was left open");
    }
}
