/*
 * Checks headless pacing twice: in process, by stepping a loop object under a stopwatch, and from
 * outside, by starting the built program with no display and comparing the game time it reports
 * with the wall clock. Both tests use a randomly named temp folder and delete it in a finally
 * block, so no run starts from another's saves.
 */
using System.Diagnostics;
using System.Text.Json;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Tests.Window;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The program's headless loop: the same fixed frames either way, paced at real time only when asked.</summary>
public sealed class HeadlessLoopTests
{
    public HeadlessLoopTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_are_fixed_sixtieths_and_a_paced_loop_waits_out_each_one(bool paced)
    {
        var data = Path.Combine(Path.GetTempPath(), "glimmerfold-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var loop = new global::Glimmerfold.HeadlessLoop(new RuntimeOptions { ContentRoot = RepoPaths.Content, DataDirectory = data }, paced);
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < 31; i++)
            {
                loop.StepFrame();
            }

            Assert.Equal(31, loop.Runtime.Time.FrameCount);
            // 31 / 60 is about 0.5167 s, expected with and without pacing: waiting must not leak
            // into game time.
            Assert.Equal(31f / 60f, loop.Runtime.Time.UnscaledTime, 4);

            // The first frame starts at once; 30 more on a 60 Hz grid take at least half a second of wall time.
            if (paced)
            {
                // The bound sits 10 ms under the 30 / 60 = 0.5 s of waiting; the unpaced case must
                // finish below the same figure.
                Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.49), $"31 paced frames took {clock.Elapsed.TotalMilliseconds} ms");
            }
            else
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.49), $"31 unpaced empty frames took {clock.Elapsed.TotalMilliseconds} ms");
            }
        }
        finally
        {
            // The loop is declared inside the try block, so it is disposed before its data folder
            // is deleted here.
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task Without_a_display_the_play_command_runs_at_real_speed_until_ctrl_c_and_prints_its_status()
    {
        var data = Path.Combine(Path.GetTempPath(), "glimmerfold-fallback-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No --headless is passed: the program has to fall back to it by itself once the display
        // variables are gone.
        foreach (var a in new[] { Desktop.ProgramDll, "--status", "--data-dir", data, "--content", RepoPaths.Content })
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        var sinceStart = Stopwatch.StartNew();
        try
        {
            using var process = Process.Start(info)!;
            // Both pipes are drained from the start, because a child that fills an unread pipe
            // blocks and would never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(data, "saves", "playerData.sav")), TimeSpan.FromSeconds(30)), "the game did not boot");
            // This second of running after boot is what the lower bound of 1.0 on gameSeconds
            // rests on.
            Thread.Sleep(1000);
            Desktop.Signal(process, "-INT");

            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await process.WaitForExitAsync(limit.Token);
            // Started before the process and stopped after its exit, the stopwatch covers the
            // whole run and so bounds its game time from above.
            sinceStart.Stop();
            var (output, errors) = (await stdout, await stderr);
            Desktop.Captured(output, errors);
            Assert.Equal(0, process.ExitCode);
            Assert.Contains("no display found", errors);
            using var status = JsonDocument.Parse(output.Trim().Split('\n')[^1]);

            // Paced, game time cannot run ahead of the wall clock; unpaced, the watched second alone is minutes of it.
            var gameSeconds = status.RootElement.GetProperty("gameSeconds").GetDouble();
            Assert.InRange(gameSeconds, 1.0, sinceStart.Elapsed.TotalSeconds + 0.5);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}
