/*
 * Plays Level1 in a real window with input sent through xdotool while the program records it, then
 * feeds that recording to a headless run and compares the status the two runs print. Scene layouts
 * supply the window coordinates, and the program's log tells the test when the menu is up and the
 * level's run has started. The window run has to exit before its recording is read and replayed.
 * Each run has its own data folder, so nothing saved by the first reaches the second.
 */
using Glimmerfold.Game.Tests.Program;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>A session played in the window with the real pointer and keyboard, recorded, and replayed headless.</summary>
[Collection(DesktopCollection.Name)]
public sealed class RecordReplayWindowTests
{
    public RecordReplayWindowTests(ITestOutputHelper output) => TestOutput.Use(output);

    [SkippableFact]
    public void A_recorded_window_session_replays_headless_to_the_same_status()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);

        using var run = new ProgramRun();
        var recording = Path.Combine(run.Folder, "session.txt");
        var data = Path.Combine(run.Folder, "window-data");
        var log = Path.Combine(data, "logs", "glimmerfold.log");
        (int X, int Y) play, tap, avatar;
        // Only plain coordinates leave the two layouts, so each is disposed before the program
        // starts.
        using (var menu = new SceneLayout("MainMenu"))
        {
            play = menu.WindowCentre("MainMenu:PlayButton");
        }

        using (var level = new SceneLayout("Level1"))
        {
            tap = level.WindowCentre("Level1:TapArea");
            avatar = level.WindowPoint(level.Find("Level1:Player").Transform.Position);
        }

        // No --seed: the recording carries the one the run drew.
        using var program = Desktop.StartProgram("--record", recording, "--status", "--data-dir", data, "--content", RepoPaths.Content);
        var window = Desktop.FindWindow();
        Desktop.WaitForLogLine(log, "Booted to MainMenu", TimeSpan.FromSeconds(60));
        Desktop.Click(window, play.X, play.Y);

        // Tapped until the run starts, however long the level took to load here: every tap is in the recording.
        for (var attempt = 0; attempt < 20 && !Desktop.LogHolds(log, "Progression Start: Level 1"); attempt++)
        {
            // The log is checked before each pause, so the loop gives up after 20 pauses, about
            // ten seconds, and the wait below adds up to five more. A tap may still land just
            // after the run has started.
            Thread.Sleep(500);
            Desktop.Click(window, tap.X, tap.Y);
        }

        Desktop.WaitForLogLine(log, "Progression Start: Level 1", TimeSpan.FromSeconds(5));

        // A hand's drag: the avatar held in the centre column, where the coins fall, then steered aside and let go.
        Desktop.Xdotool("mousemove", "--window", window, avatar.X.ToString(), avatar.Y.ToString());
        Thread.Sleep(150);
        Desktop.Xdotool("mousedown", "1");
        for (var step = 1; step <= 5; step++)
        {
            Thread.Sleep(60);
            // Five steps of 6 pixels lift the pointer by 30, the height at which the sideways drag
            // below goes on.
            Desktop.Xdotool("mousemove", "--window", window, avatar.X.ToString(), (avatar.Y - (6 * step)).ToString());
        }

        // The avatar is held here long enough for coins to reach it; the score check at the end
        // depends on this.
        Thread.Sleep(6000);
        for (var step = 1; step <= 8; step++)
        {
            Thread.Sleep(60);
            Desktop.Xdotool("mousemove", "--window", window, (avatar.X + (15 * step)).ToString(), (avatar.Y - 30).ToString());
        }

        Thread.Sleep(400);
        Desktop.Xdotool("mouseup", "1");
        Thread.Sleep(1500);
        Desktop.Xdotool("keydown", "Escape");
        Thread.Sleep(120);
        Desktop.Xdotool("keyup", "Escape");
        Thread.Sleep(800);
        // A TERM signal lets the program shut down by itself: the checks below need exit code 0, a
        // printed status and a recording closed by its end line.
        Desktop.Signal(program, "-TERM");
        var (windowExit, windowOut, windowErr) = Desktop.WaitForExit(program, TimeSpan.FromSeconds(90));
        Assert.True(windowExit == 0, $"exit {windowExit}: {windowErr}");

        var lines = File.ReadAllLines(recording);
        TestOutput.Write("the recording", string.Join('\n', lines));
        // Only a line holding the marker splits in two: one ending in "Random seed: 42" yields
        // "42", and the recording must then open with "seed 42".
        var seed = File.ReadAllLines(log).Select(l => l.Split("Random seed: ")).First(p => p.Length == 2)[1];
        Assert.Equal("seed " + seed, lines[0]);
        Assert.Contains(lines, l => l.Contains(" click MainMenu:", StringComparison.Ordinal) && l.Contains("PlayButton", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" pointer-move ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" key-down Escape", StringComparison.Ordinal));
        Assert.EndsWith(" end", lines[^1], StringComparison.Ordinal);

        // No seed is passed here either, so a matching status relies on the recording's first
        // line.
        using var replay = Desktop.StartProgram(
            "--headless", "--input-script", recording, "--status", "--data-dir", Path.Combine(run.Folder, "replay-data"), "--content", RepoPaths.Content);
        var (replayExit, replayOut, replayErr) = Desktop.WaitForExit(replay, TimeSpan.FromSeconds(90));
        Assert.True(replayExit == 0, $"exit {replayExit}: {replayErr}");

        var recorded = Desktop.StatusOf(windowOut);
        var replayed = Desktop.StatusOf(replayOut);

        // The session got somewhere: coins caught in a started run, then paused, so the comparison is of a played level.
        Assert.Equal("Level1", (string?)recorded["currScene"]);
        Assert.True((bool?)recorded["gameStarted"], "the level's run never started");
        Assert.True((int?)recorded["score"] > 0, "the avatar caught nothing: " + recorded.ToJsonString());
        Assert.Contains("PausePopup", recorded["openScenes"]!.AsArray().Select(s => (string?)s));
        // Frame timings differ from run to run and are taken out. The rest is compared as JSON
        // text, so property order counts as well as values.
        Assert.Equal(Desktop.WithoutFrameTimings(recorded).ToJsonString(), Desktop.WithoutFrameTimings(replayed).ToJsonString());
    }
}
