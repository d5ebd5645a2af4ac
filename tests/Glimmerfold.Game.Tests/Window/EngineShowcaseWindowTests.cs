/*
 * Runs the program once on its EngineShowcase scene in a real window and checks the status line
 * and screenshot it leaves behind. The fixture's constructor does the driving: it computes where
 * the elements lie in window pixels, starts the program, waits for the boot line in the log,
 * clicks the button and parses the output after exit. The tests only read the stored results, so
 * their order does not matter. Each must skip before reading them, because they stay unset when
 * the desktop cannot be driven.
 */
using System.Text.Json;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>
/// The engine showcase in a real window, run once for the class: a real pointer click once the boot has shown the
/// scene, and the pixels of the last frame.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class EngineShowcaseWindowTests(EngineShowcaseWindowTests.ShowcaseRun run) : IClassFixture<EngineShowcaseWindowTests.ShowcaseRun>
{
    [SkippableFact]
    public void A_real_click_changes_the_label_and_the_run_ends_cleanly()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);

        // The label is read back by the program itself (the script's expect-text) once the click has been handled.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StatusLine}\n{run.Stderr}");
        Assert.Equal(0, run.Status.GetProperty("errors").GetInt32());
        Assert.Empty(run.Status.GetProperty("failedExpectations").EnumerateArray());
        // The element rectangles are in window pixels, so the other tests can look them up in the
        // screenshot only if it is exactly 540 by 960.
        Assert.Equal((Desktop.WindowWidth, Desktop.WindowHeight), (run.Shot.Width, run.Shot.Height));
    }

    [SkippableFact]
    public void Every_primitive_shows_lit_in_its_colour()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);
        var shot = run.Shot;

        // The 3D area between the title bar and the fill bar.
        var top = run.TitleBar.Bottom + 2;
        // Both bars stay outside the sampled rows: the title is looked for at hues 35 to 60 and
        // the fill at 20 to 40, and both ranges overlap the capsule's 38 to 55.
        var bottom = run.Fill.Top - 8;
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
    }

    [SkippableFact]
    public void The_title_reads_against_its_bar()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);
        var (shot, bar, title) = (run.Shot, run.TitleBar, run.Title);

        // The bar is sampled left of the title, clear of its letters. The title's rectangle also
        // takes in bar pixels between the letters, which pulls the two means together, hence the
        // low threshold.
        var barColour = shot.Mean(bar.Left, bar.Top + 2, title.Left - 2, bar.Bottom - 2);
        var titleColour = shot.Mean(title.Left, title.Top, title.Right, title.Bottom);
        Assert.True(Shot.Difference(barColour, titleColour) > 0.05f, $"title {titleColour} vs bar {barColour}");
        Assert.True(shot.PixelsOfHue(35f, 60f, title.Left, title.Top, title.Right, title.Bottom, minSaturation: 0.25f, minValue: 0.6f).Count > 300);
    }

    [SkippableFact]
    public void The_fill_bar_is_half_filled()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);
        var (shot, fill) = (run.Shot, run.Fill);

        var width = fill.Right - fill.Left;
        var midRow = (fill.Top + fill.Bottom) / 2;
        var left = shot.PixelsOfHue(20f, 40f, fill.Left + 2, midRow - 4, fill.Left + (int)(width * 0.4f), midRow + 4).Count;
        var right = shot.PixelsOfHue(20f, 40f, fill.Left + (int)(width * 0.6f), midRow - 4, fill.Right - 2, midRow + 4).Count;
        // The middle fifth is not sampled, so the fill may end anywhere from 40% to 60%. For a bar
        // 400 wide, half is 160 * 8 = 1280: the left needs more than 1024 orange pixels, the right
        // fewer than 64.
        var half = (int)(width * 0.4f) * 8;
        Assert.True(left > half * 0.8f, $"left of the fill: {left} of {half} orange");
        Assert.True(right < half * 0.05f, $"right of the fill: {right} orange");
    }

    [SkippableFact]
    public void The_button_shows_its_face_above_the_caption()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);
        var (shot, button) = (run.Shot, run.Button);

        var face = shot.PixelsOfHue(200f, 230f, button.Left + 30, button.Top + 6, button.Right - 30, button.Top + 16, minSaturation: 0.4f).Count;
        // Matches the strip sampled above, 30 pixels in from each side and 10 rows high: a button
        // 200 wide gives 140 * 10 = 1400, of which more than 1120 must be blue.
        var area = (button.Right - button.Left - 60) * 10;
        Assert.True(face > area * 0.8f, $"button face: {face} of {area} blue");
    }

    /// <summary>One window run shared by the tests above; nothing runs where there is no display to drive.</summary>
    public sealed class ShowcaseRun : IDisposable
    {
        private readonly ProgramRun folder = new();

        public ShowcaseRun()
        {
            if (!Desktop.CanDrive)
            {
                // Shot stays null here while ExitCode is 0, the same as after a good run.
                return;
            }

            using var layout = new SceneLayout("EngineShowcase");
            var click = layout.WindowCentre("EngineShowcase:ClickButton");
            Button = layout.WindowRect("EngineShowcase:ClickButton");
            TitleBar = layout.WindowRect("EngineShowcase:Canvas/TitleBar");
            Title = layout.WindowRect("EngineShowcase:Canvas/TitleBar/Title");
            Fill = layout.WindowRect("EngineShowcase:Canvas/FillBack/Fill");

            // The click must be handled before the script's 9.0 mark, which in turn falls before
            // the run's 10 seconds are up.
            var script = folder.Script("9.0 expect-text EngineShowcase:ClickLabel \"Clicked 1\"");
            var shotPath = Path.Combine(folder.Folder, "shot.png");
            var data = Path.Combine(folder.Folder, "data");
            using var program = Desktop.StartProgram(
                "--samples", "--scene", "EngineShowcase", "--seconds", "10", "--screenshot", shotPath, "--input-script", script,
                "--data-dir", data, "--content", RepoPaths.Content, "--status");
            var window = Desktop.FindWindow();

            // Clicked once the boot has shown the scene, however long the loading screen took on this machine.
            Desktop.WaitForLogLine(Path.Combine(data, "logs", "glimmerfold.log"), "Booted to EngineShowcase", TimeSpan.FromSeconds(60));
            Desktop.Click(window, click.X, click.Y);
            // Takes the pointer off the button, so that it does not rest there in the last frame.
            Desktop.MoveAway(window);
            (ExitCode, var stdout, Stderr) = Desktop.WaitForExit(program, TimeSpan.FromSeconds(90));

            // Last throws when no line starts with a brace, so a run that printed no status fails
            // the whole class here.
            StatusLine = stdout.Split('\n').Last(l => l.TrimStart().StartsWith('{'));
            Status = JsonDocument.Parse(StatusLine).RootElement.Clone();
            Shot = new Shot(shotPath);
        }

        public int ExitCode { get; }

        public string Stderr { get; } = string.Empty;

        public string StatusLine { get; } = string.Empty;

        public JsonElement Status { get; }

        internal Shot Shot { get; } = null!;

        public (int Left, int Top, int Right, int Bottom) Button { get; }

        public (int Left, int Top, int Right, int Bottom) TitleBar { get; }

        public (int Left, int Top, int Right, int Bottom) Title { get; }

        public (int Left, int Top, int Right, int Bottom) Fill { get; }

        public void Dispose() => folder.Dispose();
    }
}
