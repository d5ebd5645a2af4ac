using Glimmerfold.Game.Tests.Program;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>A level in a real window: the avatar follows the mouse while the button is held, and stays when let go.</summary>
[Collection(DesktopCollection.Name)]
public sealed class RunWindowTests
{
    // The avatar's default model is gold (hue about 41); the level's coins are gold too but fall in the centre column.
    private const float GoldHueMin = 35f, GoldHueMax = 52f;

    public RunWindowTests(ITestOutputHelper output) => TestOutput.Use(output);

    [SkippableFact]
    public void The_avatar_follows_a_held_mouse_and_stays_where_it_is_let_go()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);

        using var run = new ProgramRun();
        using var layout = new SceneLayout("Level1");
        var start = layout.WindowPoint(layout.Find("Level1:Player").Transform.Position);
        const int Shift = 150;

        // The last frame is kept when the run ends, which the test asks for once the avatar was let go; the time
        // limit only ends a run whose test went away.
        var moved = Path.Combine(run.Folder, "moved.png");
        var data = Path.Combine(run.Folder, "data");
        var script = run.Script("3.0 click Level1:TapArea");
        using var program = Desktop.StartProgram(
            "--scene", "Level1", "--seconds", "300", "--seed", "1", "--input-script", script, "--screenshot", moved,
            "--data-dir", data, "--content", RepoPaths.Content);
        var window = Desktop.FindWindow();

        // Dragged once the run has started after the scripted tap, however long the boot took on this machine.
        Desktop.WaitForLogLine(Path.Combine(data, "logs", "glimmerfold.log"), "Progression Start: Level 1", TimeSpan.FromSeconds(60));

        // A hand's drag: pressed, moved in ten steps a few frames apart, held a moment, let go.
        Desktop.Xdotool("mousemove", "--window", window, start.X.ToString(), start.Y.ToString());
        Thread.Sleep(150);
        Desktop.Xdotool("mousedown", "1");
        for (var step = 1; step <= 10; step++)
        {
            Thread.Sleep(60);
            Desktop.Xdotool("mousemove", "--window", window, (start.X + (Shift * step / 10)).ToString(), start.Y.ToString());
        }

        Thread.Sleep(800);
        Desktop.Xdotool("mouseup", "1");
        Desktop.MoveAway(window);
        Desktop.Signal(program, "-TERM");
        var (exitCode, _, stderr) = Desktop.WaitForExit(program, TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"exit {exitCode}: {stderr}");

        // Nothing gold comes this far right of the centre column but the avatar itself.
        var shot = new Shot(moved);
        int top = start.Y - 40, bottom = start.Y + 40;
        var right = shot.PixelsOfHue(GoldHueMin, GoldHueMax, start.X + 100, top, start.X + 200, bottom).Count;
        Assert.True(right > 800, $"only {right} gold pixels where the avatar was dragged to");
    }
}
