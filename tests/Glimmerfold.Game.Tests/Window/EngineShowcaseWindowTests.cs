using System.Text.Json;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>The engine showcase in a real window: a real pointer click, and the pixels of the last frame.</summary>
[Collection("Runtime")]
public sealed class EngineShowcaseWindowTests
{
    [SkippableFact]
    public void A_real_click_changes_the_label_and_the_frame_shows_primitives_title_fill_and_button()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);

        using var run = new ProgramRun();
        using var layout = new SceneLayout("EngineShowcase");
        var button = layout.WindowCentre("EngineShowcase:ClickButton");
        var buttonRect = layout.WindowRect("EngineShowcase:ClickButton");
        var titleBar = layout.WindowRect("EngineShowcase:Canvas/TitleBar");
        var title = layout.WindowRect("EngineShowcase:Canvas/TitleBar/Title");
        var fill = layout.WindowRect("EngineShowcase:Canvas/FillBack/Fill");

        // The label is read back by the program itself once the click has been handled.
        var script = run.Script("7.0 expect-text EngineShowcase:ClickLabel \"Clicked 1\"");
        var shotPath = Path.Combine(run.Folder, "shot.png");
        using var program = Desktop.StartProgram(
            "--scene", "EngineShowcase", "--seconds", "8", "--screenshot", shotPath, "--input-script", script,
            "--data-dir", Path.Combine(run.Folder, "data"), "--content", RepoPaths.Content, "--status");
        var window = Desktop.FindWindow();

        // The boot's loading screen takes under two seconds of game time.
        Thread.Sleep(4000);
        Desktop.Click(window, button.X, button.Y);
        Desktop.MoveAway(window);
        var (exitCode, stdout, stderr) = Desktop.WaitForExit(program, TimeSpan.FromSeconds(90));

        var statusLine = stdout.Split('\n').Last(l => l.TrimStart().StartsWith('{'));
        var status = JsonDocument.Parse(statusLine).RootElement;
        Assert.True(exitCode == 0, $"exit {exitCode}: {statusLine}\n{stderr}");
        Assert.Equal(0, status.GetProperty("errors").GetInt32());

        var shot = new Shot(shotPath);
        Assert.Equal((Desktop.WindowWidth, Desktop.WindowHeight), (shot.Width, shot.Height));

        // The 3D area between the title bar and the fill bar: every primitive's colour shows, lit and shaded.
        var top = titleBar.Bottom + 2;
        var bottom = fill.Top - 8;
        Assert.True(shot.DistinctColours(0, top, shot.Width, bottom) > 60, "the 3D area looks blank");
        (string Name, float HueMin, float HueMax)[] primitives =
        [
            ("red cube", 0f, 15f), ("yellow capsule", 38f, 55f), ("green cylinder", 100f, 140f), ("blue sphere", 185f, 205f),
        ];
        foreach (var (name, hueMin, hueMax) in primitives)
        {
            var count = shot.PixelsOfHue(hueMin, hueMax, 0, top, shot.Width, bottom).Count;
            Assert.True(count > 300, $"the {name} covers only {count} pixels");
        }

        // The title's letters differ from the bar they sit on.
        var barColour = shot.Mean(titleBar.Left, titleBar.Top + 2, title.Left - 2, titleBar.Bottom - 2);
        var titleColour = shot.Mean(title.Left, title.Top, title.Right, title.Bottom);
        Assert.True(Shot.Difference(barColour, titleColour) > 0.05f, $"title {titleColour} vs bar {barColour}");
        Assert.True(shot.PixelsOfHue(35f, 60f, title.Left, title.Top, title.Right, title.Bottom, minSaturation: 0.25f, minValue: 0.6f).Count > 300);

        // Half filled: orange on the left of the bar, none on the right.
        var width = fill.Right - fill.Left;
        var midRow = (fill.Top + fill.Bottom) / 2;
        var left = shot.PixelsOfHue(20f, 40f, fill.Left + 2, midRow - 4, fill.Left + (int)(width * 0.4f), midRow + 4).Count;
        var right = shot.PixelsOfHue(20f, 40f, fill.Left + (int)(width * 0.6f), midRow - 4, fill.Right - 2, midRow + 4).Count;
        var half = (int)(width * 0.4f) * 8;
        Assert.True(left > half * 0.8f, $"left of the fill: {left} of {half} orange");
        Assert.True(right < half * 0.05f, $"right of the fill: {right} orange");

        // The button: its blue face along the top edge, above the caption.
        var face = shot.PixelsOfHue(200f, 230f, buttonRect.Left + 30, buttonRect.Top + 6, buttonRect.Right - 30, buttonRect.Top + 16, minSaturation: 0.4f).Count;
        var area = (buttonRect.Right - buttonRect.Left - 60) * 10;
        Assert.True(face > area * 0.8f, $"button face: {face} of {area} blue");
    }
}
