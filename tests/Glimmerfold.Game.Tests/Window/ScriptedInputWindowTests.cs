using Glimmerfold.Game.Tests.Program;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>
/// A script steering the avatar in a real window, as autoplay and a replayed recording do: the window's own mouse and
/// keyboard are polled every frame too, and nobody is at them.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class ScriptedInputWindowTests
{
    // The avatar's default model is gold (hue about 41); the level's coins are gold too but fall in the centre column.
    private const float GoldHueMin = 35f, GoldHueMax = 52f;

    public ScriptedInputWindowTests(ITestOutputHelper output) => TestOutput.Use(output);

    [SkippableFact]
    public void A_scripted_drag_and_a_held_arrow_key_steer_the_avatar_in_the_window_as_they_do_headless()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);

        using var run = new ProgramRun();
        using var layout = new SceneLayout("Level1");
        var start = layout.WindowPoint(layout.Find("Level1:Player").Transform.Position);
        var dragged = Path.Combine(run.Folder, "dragged.png");
        var steered = Path.Combine(run.Folder, "steered.png");
        var recording = Path.Combine(run.Folder, "session.txt");

        // Pressed on the avatar and moved 300 canvas units (150 window pixels) right in one line, then held for
        // most of a second with no line at all; let go, then Left held for a second and a half. The screen line
        // gives the headless run of the same script the window's view.
        var script = run.Script(
            "screen 540 960",
            "3.0 click Level1:TapArea",
            "3.5 pointer-down Level1:Player",
            "3.6 pointer-move Level1:Player@300,0",
            "4.5 screenshot " + dragged,
            "4.6 pointer-up",
            "5.0 key-down Left",
            "6.5 key-up Left",
            "6.6 screenshot " + steered,
            "6.8 end");

        // Recording makes the window step the fixed frames a headless run steps, so the two can be compared.
        using var window = Desktop.StartProgram(
            "--scene", "Level1", "--seed", "1", "--input-script", script, "--record", recording, "--status",
            "--data-dir", Path.Combine(run.Folder, "window-data"), "--content", RepoPaths.Content);
        var (windowExit, windowOut, windowErr) = Desktop.WaitForExit(window, TimeSpan.FromSeconds(90));
        Assert.True(windowExit == 0, $"exit {windowExit}: {windowErr}");

        int top = start.Y - 40, bottom = start.Y + 40;
        int GoldIn(Shot shot, int left, int right) => shot.PixelsOfHue(GoldHueMin, GoldHueMax, Math.Max(0, left), top, right, bottom).Count;

        // Held where the drag took it: nothing gold comes that far right of the centre column but the avatar.
        var held = new Shot(dragged);
        var right = GoldIn(held, start.X + 100, start.X + 200);
        Assert.True(right > 800, $"only {right} gold pixels where the avatar was dragged to");

        // The held key ran it back across the centre to the left side.
        var keyed = new Shot(steered);
        var stillRight = GoldIn(keyed, start.X + 100, start.X + 200);
        var left = GoldIn(keyed, 0, start.X - 120);
        Assert.True(stillRight < 100 && left > 500, $"after Left was held: {stillRight} gold pixels where the drag left the avatar, {left} left of the centre");

        // The same script headless, and the window's recording of it replayed headless, end as the window did.
        var recorded = Desktop.StatusOf(windowOut);
        Assert.True((bool?)recorded["gameStarted"], "the level's run never started");
        foreach (var (name, input) in new[] { ("the script", script), ("the recording", recording) })
        {
            using var headless = Desktop.StartProgram(
                "--headless", "--scene", "Level1", "--seed", "1", "--input-script", input, "--status",
                "--data-dir", Path.Combine(run.Folder, Path.GetFileNameWithoutExtension(input) + "-data"), "--content", RepoPaths.Content);
            var (exit, stdout, stderr) = Desktop.WaitForExit(headless, TimeSpan.FromSeconds(90));
            Assert.True(exit == 0, $"{name} headless: exit {exit}: {stderr}");
            Assert.Equal(Desktop.WithoutFrameTimings(recorded).ToJsonString(), Desktop.WithoutFrameTimings(Desktop.StatusOf(stdout)).ToJsonString());
        }
    }
}
