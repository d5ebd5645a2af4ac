using System.Text.Json;
using Glimmerfold.Game.Tests.Program;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>--autoplay in the window: the bot's finger stays on the screen between its moves, as it does headless.</summary>
[Collection(DesktopCollection.Name)]
public sealed class AutoplayWindowTests
{
    public AutoplayWindowTests(ITestOutputHelper output) => TestOutput.Use(output);

    [SkippableFact]
    public void The_bot_steers_the_arena_in_the_window_and_is_still_whole_when_a_player_who_never_moves_is_already_dead()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);

        // A player who never moves dies in the arena at about 19 s on every seed; the bot is rarely touched.
        using var run = new ProgramRun();
        using var program = Desktop.StartProgram(
            "--scene", "Level10", "--autoplay", "--seed", "2", "--seconds", "24", "--status",
            "--data-dir", Path.Combine(run.Folder, "data"), "--content", RepoPaths.Content);
        var (exitCode, stdout, stderr) = Desktop.WaitForExit(program, TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"exit {exitCode}: {stderr}");

        var line = stdout.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith('{'));
        using var status = JsonDocument.Parse(line);
        var root = status.RootElement;
        Assert.Equal("Playing", root.GetProperty("autoplay").GetProperty("phase").GetString());
        Assert.True(root.GetProperty("health").GetDouble() >= 3, line);
        Assert.True(root.GetProperty("score").GetDouble() >= 20, line);
    }
}
