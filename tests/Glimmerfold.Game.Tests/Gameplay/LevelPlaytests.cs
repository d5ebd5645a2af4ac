using System.Collections.Concurrent;
using System.Numerics;
using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Gameplay.Objectives;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// The shipped levels played through, headless and seeded: by a player who steers and by one who never touches
/// the screen. Runs are shared between the tests that judge them, so each is played once.
/// </summary>
public sealed class LevelPlaytests
{
    private const int Endless = 0;
    private const float WinLimitSeconds = 90f;

    private static readonly int[] Seeds = [1, 2, 3, 4, 5];

    private readonly ITestOutputHelper output;

    public LevelPlaytests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }
    private static readonly ConcurrentDictionary<(int Level, int Seed, bool Steer, float Limit), AutoplayResult> Played = new();

    private static readonly int[] Levels = [1, 2, 3, 4, 5, 6];

    public static TheoryData<int> NumberedLevels => [.. Levels];

    [Theory]
    [MemberData(nameof(NumberedLevels))]
    public void A_steering_player_wins_every_numbered_level(int level)
    {
        var runs = Seeds.Select(s => Play(level, s, steer: true, WinLimitSeconds)).ToList();
        foreach (var run in runs)
        {
            Assert.True(run.Won, run.ToString());
            Assert.InRange(run.Seconds, 5f, WinLimitSeconds);
        }
    }

    [Fact]
    public void Each_level_takes_a_steering_player_at_least_as_long_to_win_as_the_one_before()
    {
        // Time to win, averaged over the seeds: the bot rarely gets hit, so hits say little, but a level that asks
        // for more points against more hazards keeps it busy for longer.
        var means = Levels.Select(level =>
            Seeds.Average(s => Play(level, s, steer: true, WinLimitSeconds).Seconds)).ToList();
        output.WriteLine("mean seconds to win, levels 1 to 6: " + string.Join(", ", means.Select(m => m.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        for (var i = 1; i < means.Count; i++)
        {
            Assert.True(means[i] >= means[i - 1], $"level {i + 1} is won in {means[i]:0.0} s on average, level {i} in {means[i - 1]:0.0} s");
        }
    }

    /// <summary>The obstacle runs, in play order: glimmers fall through hazards built into the level.</summary>
    public static readonly int[] ObstacleRuns = [8, 9];

    /// <summary>The arenas, in play order: nothing falls; glints appear in place among hazards that circle.</summary>
    public static readonly int[] Arenas = [10];

    /// <summary>The kinds whose field itself hurts: the obstacle runs, then the arenas.</summary>
    public static TheoryData<int> HazardFields => [.. ObstacleRuns, .. Arenas];

    [Theory]
    [MemberData(nameof(HazardFields))]
    public void A_steering_player_wins_every_obstacle_run_and_arena_and_a_player_who_never_moves_does_not(int level)
    {
        foreach (var seed in Seeds)
        {
            var run = Play(level, seed, steer: true, WinLimitSeconds);
            Assert.True(run.Won, run.ToString());
            Assert.InRange(run.Seconds, 20f, WinLimitSeconds);

            var idle = Play(level, seed, steer: false, WinLimitSeconds);
            Assert.False(idle.Won, idle.ToString());
        }
    }

    /// <summary>The launch levels, in play order: stones are dragged back and thrown at crates on draw-bridges.</summary>
    public static TheoryData<int> LaunchLevels => [11];

    [Theory]
    [MemberData(nameof(LaunchLevels))]
    public void A_player_who_throws_wins_every_launch_level_and_one_who_never_touches_the_screen_does_not(int level)
    {
        foreach (var seed in Seeds)
        {
            var run = Playtest.Play(level, seed, steer: true, WinLimitSeconds, trace: output.WriteLine);
            output.WriteLine(run.ToString());
            Assert.True(run.Won, run.ToString());

            var idle = Playtest.Play(level, seed, steer: false, WinLimitSeconds);
            output.WriteLine(idle.ToString());
            Assert.False(idle.Won, idle.ToString());
            Assert.Equal(0f, idle.Score);
        }
    }

    [Fact]
    public void A_player_who_never_moves_wins_level_one_untouched()
    {
        foreach (var seed in Seeds)
        {
            var run = Play(1, seed, steer: false, 60f);
            Assert.True(run.Won, run.ToString());
            Assert.Equal(0, run.Hits);
        }
    }

    [Fact]
    public void The_endless_scene_kills_a_player_who_never_moves_within_90_seconds_but_not_one_who_steers()
    {
        foreach (var seed in Seeds)
        {
            var idle = Play(Endless, seed, steer: false, 90f);
            Assert.True(idle.Died, idle.ToString());
            Assert.False(idle.Won);

            // The ramp is a ramp, not a wall: the same seed played with care lasts a minute at least.
            var steered = Play(Endless, seed, steer: true, 60f);
            Assert.False(steered.Died, steered.ToString());
            Assert.True(steered.Score > idle.Score, steered.ToString());
        }
    }

    [Fact]
    public void Level_one_opens_with_pickups_only_and_hazards_and_shields_arrive_by_level_three()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var tables = new Dictionary<int, List<(int Batch, SteeringBot.Kind Kind, bool Shield)>>();
        foreach (var level in Levels.Append(Endless))
        {
            tables[level] = SpawnTable(game, level);
            output.WriteLine($"level {level}: " + string.Join(", ", tables[level].Select(e => $"{e.Kind}{(e.Shield ? " shield" : string.Empty)} from {e.Batch}")));
        }

        // The first two waves of level 1 (its first 30 s, in which a player who never moves wins).
        Assert.All(tables[1].Where(e => e.Batch <= 1), e => Assert.Equal(SteeringBot.Kind.Good, e.Kind));
        Assert.DoesNotContain(tables[1], e => e.Batch <= 1 && e.Shield);
        for (var level = 3; level <= 6; level++)
        {
            Assert.Contains(tables[level], e => e.Kind == SteeringBot.Kind.Bad && e.Batch >= 0);
            Assert.Contains(tables[level], e => e.Shield && e.Batch >= 0);
        }

        Assert.Contains(tables[3], e => e.Kind == SteeringBot.Kind.Bad && e.Batch == 0);
        Assert.Contains(tables[Endless], e => e.Kind == SteeringBot.Kind.Bad && e.Batch == 0);
        Assert.Contains(tables[Endless], e => e.Shield);
    }

    private AutoplayResult Play(int level, int seed, bool steer, float limit)
    {
        var run = Played.GetOrAdd((level, seed, steer, limit), k => Playtest.Play(k.Level, k.Seed, k.Steer, k.Limit));
        output.WriteLine(run.ToString());
        return run;
    }

    /// <summary>Each entry of a level's spawn table: from which wave it may come, and how it looks to the avatar as it starts.</summary>
    private static List<(int Batch, SteeringBot.Kind Kind, bool Shield)> SpawnTable(GameTestHost game, int level)
    {
        var scene = level == Endless ? LevelSceneNames.Endless : "Level" + level;
        game.Scenes.OpenSceneAsync(scene, false);
        Assert.True(game.StepUntilLoaded(scene, limitSeconds: 5f));
        game.Host.StepFrames(2);
        var spawner = game.Find<ProgressiveSpawner>(scene, "Spawner");
        var variant = game.Find<PlayerModelController>(scene, "Player").Variant;
        var entries = new List<(int, SteeringBot.Kind, bool)>();
        foreach (var info in spawner.spawnList)
        {
            Assert.NotNull(info.template);
            var copy = game.Runtime.Instantiate(info.template!, new Vector3(0f, 500f, 0f), Quaternion.Identity);
            var objective = copy.GetComponent<ObjectiveController>();
            Assert.NotNull(objective);
            entries.Add((info.batch, SteeringBot.Judge(objective!, variant, immune: false), objective is ImmuneObjective));
            game.Runtime.DestroyImmediate(copy);
        }

        return entries;
    }
}
