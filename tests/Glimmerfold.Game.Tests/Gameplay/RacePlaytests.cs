using System.Collections.Concurrent;
using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// The Speedway's races played through, headless and seeded, by the game's race bot (keys only) and by a player who
/// never touches the screen. Runs are shared between the tests that judge them, so each is played once.
/// </summary>
public sealed class RacePlaytests
{
    private const float LimitSeconds = 80f;

    private static readonly int[] Seeds = [1, 2, 3, 4, 5];

    private static readonly ConcurrentDictionary<(int Level, int Seed, bool Steer), AutoplayResult> Played = new();

    private readonly ITestOutputHelper output;

    public RacePlaytests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    /// <summary>The races in play order: the plain race, the shopping list, the obstacle race.</summary>
    public static TheoryData<int> Races => [16, 17, 18];

    [Theory]
    [MemberData(nameof(Races))]
    public void The_race_bot_wins_every_race_on_every_seed(int level)
    {
        foreach (var seed in Seeds)
        {
            var run = Play(level, seed, steer: true);
            Assert.True(run.Won, run.ToString());
            Assert.InRange(run.Seconds, 20f, LimitSeconds);
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void A_racer_who_never_steers_loses_the_race(int level)
    {
        foreach (var seed in Seeds)
        {
            var run = Play(level, seed, steer: false);
            Assert.False(run.Won, run.ToString());
            Assert.True(run.Resolved, "the race was never decided: " + run);
        }
    }

    private AutoplayResult Play(int level, int seed, bool steer)
    {
        var run = Played.GetOrAdd((level, seed, steer), k => Playtest.Play(k.Level, k.Seed, k.Steer, LimitSeconds, trace: output.WriteLine));
        output.WriteLine(run.ToString());
        return run;
    }
}
