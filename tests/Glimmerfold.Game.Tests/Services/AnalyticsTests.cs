/*
 * Checks analytics events at both ends: how EventFileAnalytics writes them to disk, and which
 * events the game sends while levels are played. The file test feeds events directly and reads the
 * lines back as JSON. The game tests put RecordingAnalytics in place of the service before
 * booting, act through the managers, and inspect the list of events it kept. The last test leaves
 * the service alone, which joins the two ends in the game's own data folder.
 */
using System.Text.Json;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Services;

/// <summary>Analytics events leave through the analytics seam; the desktop's writes them to the events file, one line each.</summary>
public sealed class AnalyticsTests
{
    public AnalyticsTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// The constructor takes a folder, and a second instance on the same folder stands for the next
    /// launch.
    /// </summary>
    [Fact]
    public void The_events_file_holds_one_json_line_per_event_and_a_new_run_keeps_the_previous_one_aside()
    {
        // A new GUID in the name gives each run its own folder, so a leftover file cannot be taken
        // for a previous run's events.
        var logs = Path.Combine(Path.GetTempPath(), "glimmerfold-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new EventFileAnalytics(logs);
            first.Send(new AnalyticsEvent("progression", [new("status", "start"), new("progression1", "Level 1")], 12.3456, 1));
            first.Send(new AnalyticsEvent("openChest", [], 40, 2));
            // The quotes and the line break must be escaped on writing. A raw line break would
            // split this event in two, and the file would have four lines instead of three.
            first.Send(new AnalyticsEvent("clickAd", [new("ad", "a \"quoted\"\nname")], 41, 2));

            var lines = File.ReadAllLines(first.FilePath);
            Assert.Equal(3, lines.Length);
            using (var doc = JsonDocument.Parse(lines[0]))
            {
                var e = doc.RootElement;
                Assert.Equal("progression", e.GetProperty("name").GetString());
                Assert.Equal("start", e.GetProperty("parameters").GetProperty("status").GetString());
                Assert.Equal("Level 1", e.GetProperty("parameters").GetProperty("progression1").GetString());
                // Game time is written with three decimals: 12.3456 was sent and 12.346 comes
                // back.
                Assert.Equal(12.346, e.GetProperty("gameTime").GetDouble());
                Assert.Equal(1, e.GetProperty("level").GetInt32());
            }

            using (var doc = JsonDocument.Parse(lines[2]))
            {
                Assert.Equal("a \"quoted\"\nname", doc.RootElement.GetProperty("parameters").GetProperty("ad").GetString());
            }

            var second = new EventFileAnalytics(logs);
            second.Send(new AnalyticsEvent("spinWheel", [], 3, 1));
            Assert.Single(File.ReadAllLines(second.FilePath));
            // The second instance starts an empty file, and the first run's three lines are found
            // unchanged under the previous name.
            Assert.Equal(lines, File.ReadAllLines(Path.Combine(logs, "events.previous.jsonl")));
        }
        finally
        {
            Directory.Delete(logs, recursive: true);
        }
    }

    /// <summary>
    /// Plays two levels, one won and one abandoned, and reads the progression events in the order
    /// they were sent.
    /// </summary>
    [Fact]
    public void A_won_level_sends_its_progression_start_and_complete_and_a_lost_one_its_fail_with_the_level_and_game_time()
    {
        var analytics = new RecordingAnalytics();
        using var game = new GameTestHost(configure: r => r.Services.Set<IAnalyticsService>(analytics));
        game.BootToMenu();
        var levels = LevelManager.Instance!;

        levels.GameDoStart();
        // These two seconds are the least gap expected between start and complete; the check below
        // allows 1.9 to leave room for rounding in the frame steps.
        game.Host.StepSeconds(2f);
        game.Game.ResolveGame(true);
        game.Host.StepFrames(2);
        // The outcome has to be cleared before the next start. The win has moved the game on by
        // one, so the following events name Level 2.
        game.Game.ResetResolve();
        levels.GameDoStart();
        game.Game.AbandonRun();
        game.Host.StepFrames(2);

        var progression = analytics.Events.Where(e => e.Name == AnalyticsEvent.ProgressionName).ToArray();
        Assert.Equal(
            ["start Level 1 1", "complete Level 1 1", "start Level 2 2", "fail Level 2 2"],
            progression.Select(e => $"{e.Parameter("status")} {e.Parameter("progression1")} {e.Level}"));
        Assert.All(progression, e => Assert.Null(e.Parameter("score")));
        Assert.True(progression[1].GameTime >= progression[0].GameTime + 1.9, $"{progression[0].GameTime} then {progression[1].GameTime}");
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// The type of the third argument decides its meaning: a number becomes the score, a string the
    /// second progression. A score of 0 is still sent, as it differs from having none.
    /// </summary>
    [Fact]
    public void A_progression_carries_its_score_only_when_one_is_given_and_named_events_carry_their_parameter()
    {
        var analytics = new RecordingAnalytics();
        using var game = new GameTestHost(configure: r => r.Services.Set<IAnalyticsService>(analytics));
        game.BootToMenu();

        GameAnalyticsManager.LogProgression(ProgressionStatus.Complete, "Race", 0);
        GameAnalyticsManager.LogProgression(ProgressionStatus.Fail, "Race", "Heat 2");
        FirebaseManager.Send("winJackpot", "attempt", 4);

        // The three events are read from the end of the list, so anything sent during the boot
        // does not shift them.
        var e = analytics.Events;
        Assert.Equal("0", e[^3].Parameter("score"));
        Assert.Null(e[^2].Parameter("score"));
        Assert.Equal("Heat 2", e[^2].Parameter("progression2"));
        Assert.Equal(("winJackpot", "4"), (e[^1].Name, e[^1].Parameter("attempt")));
        Assert.True(game.Log.Contains("Logged winJackpot attempt 4"));
    }

    [Fact]
    public void Without_a_seam_of_its_own_a_game_writes_its_events_to_the_events_file_of_its_data_folder()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        LevelManager.Instance!.GameDoStart();

        var path = Path.Combine(game.DataDirectory, "logs", EventFileAnalytics.FileName);
        // Exactly one line also shows that booting to the menu writes no event: the level start is
        // the only one.
        var line = Assert.Single(File.ReadAllLines(path));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("start", doc.RootElement.GetProperty("parameters").GetProperty("status").GetString());
    }
}
