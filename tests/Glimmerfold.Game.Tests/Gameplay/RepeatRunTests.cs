using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Tests.Program;
using Glimmerfold.Game.Tests.Window;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// A fixed seed and the same player reproduce a run: the playtests, the balance table and a recorded bug's replay
/// all lean on it. Each level's bot plays the same session twice and every frame of the two is compared, bodies to
/// the bit.
/// </summary>
public sealed class RepeatRunTests
{
    private const int Seed = 7;

    private readonly ITestOutputHelper output;

    public RepeatRunTests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    /// <summary>A level of each kind: steering, launching, sorting, enemies.</summary>
    public static TheoryData<int> Levels => [1, 10, 12, 19];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_seeded_level_played_again_in_the_same_process_repeats_frame_for_frame_even_beside_other_runs(int level)
    {
        var first = Record(level);
        Assert.True(first.Frames.Count >= 300, $"only {first.Frames.Count} frames of play");
        Assert.Contains(first.Frames, f => f.Contains('(', StringComparison.Ordinal)); // bodies were compared

        // Two more at once on other threads, as parallel test classes play theirs.
        var others = new[] { Task.Run(() => Record(level)), Task.Run(() => Record(level)) };
        foreach (var other in others.Select(t => t.Result))
        {
            for (var i = 0; i < Math.Min(first.Frames.Count, other.Frames.Count); i++)
            {
                Assert.True(first.Frames[i] == other.Frames[i], $"level {level} parts at frame {i} of play:\n{first.Frames[i]}\n{other.Frames[i]}");
            }

            Assert.Equal(first.Frames.Count, other.Frames.Count);
            Assert.Equal(first.Result, other.Result);
        }
    }

    /// <summary>The sorting levels: goods pressed together on a belt, where a contact solved in another order shows within seconds.</summary>
    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    public void A_seeded_level_played_by_its_bot_in_two_processes_ends_in_the_same_status(int level)
    {
        var folders = new[] { TempFolder(), TempFolder() };
        try
        {
            var runs = folders
                .Select(f => Desktop.StartProgram("--headless", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--scene", "Level" + level, "--autoplay", "--status", "--content", RepoPaths.Content, "--data-dir", f))
                .ToList();
            var statuses = runs.Select(p =>
            {
                using (p)
                {
                    var (exit, stdout, _) = Desktop.WaitForExit(p, TimeSpan.FromMinutes(3));
                    Assert.Equal(0, exit);
                    return WithoutTimings(stdout.Trim().Split('\n')[^1]);
                }
            }).ToList();

            output.WriteLine(statuses[0]);
            using var status = JsonDocument.Parse(statuses[0]);
            var autoplay = status.RootElement.GetProperty("autoplay");
            Assert.True(autoplay.GetProperty("seconds").GetDouble() > 20, "the bot played a while");
            Assert.Equal(statuses[0], statuses[1]);
        }
        finally
        {
            foreach (var f in folders.Where(Directory.Exists))
            {
                Directory.Delete(f, true);
            }
        }
    }

    /// <summary>The frames of a fresh game's session of the level's bot from the tap on: every body's placement in bits, and the score.</summary>
    private static (List<string> Frames, string Result) Record(int level)
    {
        var frames = new List<string>();
        var result = Playtest.Play(level, Seed, steer: true, limitSeconds: 12f, g =>
        {
            g.Host.StepFrame();
            var line = new StringBuilder();
            line.Append(g.Runtime.Time.FrameCount).Append(" score ").Append(ScoreManager.Instance?.Score.ToString("R", CultureInfo.InvariantCulture));
            foreach (var body in g.Runtime.FindObjectsOfType<Rigidbody>())
            {
                var p = body.Transform.Position;
                var r = body.Transform.Rotation;
                line.Append(' ').Append(body.Name).Append('(');
                foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W])
                {
                    line.Append(BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture));
                }

                line.Append(')');
            }

            frames.Add(line.ToString());
        });
        return (frames, result.ToString());
    }

    /// <summary>The status line less the figures of how long frames took, which no two runs share.</summary>
    private static string WithoutTimings(string statusLine)
    {
        var status = JsonNode.Parse(statusLine)!.AsObject();
        foreach (var key in status.Select(p => p.Key).Where(k => k.StartsWith("frameMs", StringComparison.Ordinal)).ToList())
        {
            status.Remove(key);
        }

        return status.ToJsonString();
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "glimmerfold-repeat-" + Guid.NewGuid().ToString("N"));
}
