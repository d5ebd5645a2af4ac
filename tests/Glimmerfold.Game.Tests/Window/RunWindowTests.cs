using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>A level in a real window: the avatar follows the mouse while the button is held, and stays when let go.</summary>
[Collection("Runtime")]
public sealed class RunWindowTests
{
    // The avatar's default model is gold (hue about 41); the level's coins are gold too but fall in the centre column.
    private const float GoldHueMin = 35f, GoldHueMax = 52f;

    [SkippableFact]
    public void The_avatar_follows_a_held_mouse_and_stays_where_it_is_let_go()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);

        using var run = new ProgramRun();
        using var layout = new SceneLayout("Level1");
        var start = layout.WindowPoint(layout.Find("Level1:Player").Transform.Position);
        const int Shift = 150;

        var moved = Path.Combine(run.Folder, "moved.png");
        var script = run.Script("3.0 click Level1:TapArea", $"11.0 screenshot \"{moved}\"");
        using var program = Desktop.StartProgram(
            "--scene", "Level1", "--seconds", "12", "--seed", "1", "--input-script", script,
            "--data-dir", Path.Combine(run.Folder, "data"), "--content", RepoPaths.Content);
        var window = Desktop.FindWindow();

        // The run starts a little after the scripted tap (about 4 s of play time); drag once it has.
        Thread.Sleep(6000);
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
        var (exitCode, _, stderr) = Desktop.WaitForExit(program, TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"exit {exitCode}: {stderr}");

        // Nothing gold comes this far right of the centre column but the avatar itself.
        var shot = new Shot(moved);
        int top = start.Y - 40, bottom = start.Y + 40;
        var right = shot.PixelsOfHue(GoldHueMin, GoldHueMax, start.X + 100, top, start.X + 200, bottom).Count;
        Assert.True(right > 800, $"only {right} gold pixels where the avatar was dragged to");
    }
}
