using Glimmerfold.Game.Tests.Program;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>The keyboard's focus in a real window: a ring in the theme's accent round the focused button.</summary>
[Collection(DesktopCollection.Name)]
public sealed class FocusRingWindowTests
{
    // The theme's accent, a warm gold (hue about 43).
    private const float AccentHueMin = 36f, AccentHueMax = 50f;

    public FocusRingWindowTests(ITestOutputHelper output) => TestOutput.Use(output);

    [SkippableFact]
    public void Six_tabs_on_the_main_menu_ring_play_in_the_accent_and_no_other_button()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);

        using var run = new ProgramRun();
        using var layout = new SceneLayout("MainMenu");
        var shotPath = Path.Combine(run.Folder, "focus.png");
        var script = run.Script(
            "3.0 press Tab",
            "3.1 press Tab",
            "3.2 press Tab",
            "3.3 press Tab",
            "3.4 press Tab",
            "3.5 press Tab",
            "4.0 screenshot " + shotPath,
            "4.2 end");
        using var program = Desktop.StartProgram(
            "--seconds", "120", "--seed", "1", "--input-script", script, "--data-dir", Path.Combine(run.Folder, "data"),
            "--content", RepoPaths.Content, "--status");
        var (exitCode, stdout, stderr) = Desktop.WaitForExit(program, TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"exit {exitCode}: {stdout}\n{stderr}");

        // The rows just above each button's top edge: the ring's top side on Play, bare background on the others.
        var shot = new Shot(shotPath);
        int AccentAbove(string button)
        {
            var (left, top, right, _) = layout.WindowRect(button);
            return shot.PixelsOfHue(AccentHueMin, AccentHueMax, left + 10, top - 6, right - 10, top - 1, minSaturation: 0.35f, minValue: 0.8f).Count;
        }

        var play = AccentAbove("MainMenu:PlayButton");
        var (playLeft, _, playRight, _) = layout.WindowRect("MainMenu:PlayButton");
        Assert.True(play > playRight - playLeft, $"only {play} accent pixels above Play");
        foreach (var other in new[] { "MainMenu:SettingsButton", "MainMenu:ExitButton" })
        {
            Assert.True(AccentAbove(other) < 10, $"{other} looks ringed too");
        }
    }
}
