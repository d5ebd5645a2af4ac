using System.Diagnostics;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>
/// A pipe or a device where the game reads its settings or config ends neither the boot nor the run. The run goes on
/// into a level, whose spawn editor switch is read from the app config.
/// </summary>
public sealed class StrayFileProgramTests
{
    public StrayFileProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { "settings", "app config", "content config" })
        {
            foreach (var kind in new[] { "fifo", "/dev/zero" })
            {
                cases.Add(file, kind);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_fifo_or_a_device_in_place_of_a_file_the_game_reads_lets_the_boot_finish_at_once(string file, string kind)
    {
        using var run = new ProgramRun();
        using var content = new ContentCopy();
        var data = Path.Combine(run.Folder, "data");
        var path = file switch
        {
            "settings" => Path.Combine(data, "config", "settings.json"),
            "app config" => Path.Combine(data, "glimmerfold.config.json"),
            _ => Path.Combine(content.Root, "config", "game.config.json"),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        if (kind == "fifo")
        {
            Process.Start("mkfifo", path)!.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }

        if (file == "content config")
        {
            // Without its config the content has no save key material: saves are off, and the game says so.
            run.Log.Expect("Save key material is incomplete").Expect("Saves are off");
        }

        var clock = Stopwatch.StartNew();
        var exit = Task.Run(() => run.RunRaw("--content", content.Root, "--data-dir", data, "--headless", "--scene", "Level1", "--frames", "240", "--status"));
        var finished = await Task.WhenAny(exit, Task.Delay(TimeSpan.FromSeconds(5))) == exit;
        if (!finished && kind == "fifo")
        {
            // A reader stuck in open() on the pipe gets its writer and an end of file, so the run can end.
            await using (new FileStream(path, FileMode.Open, FileAccess.Write))
            {
            }
        }

        Assert.True(finished, $"the boot did not finish within 5 s ({clock.Elapsed.TotalSeconds:0.0} s)");
        Assert.Equal(0, await exit);
        Assert.Equal("Level1", run.Status().GetProperty("scene").GetString());
        Assert.Contains(run.Log.Warnings, w => w.Contains("not a regular file", StringComparison.Ordinal));
    }
}
