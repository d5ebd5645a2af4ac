/*
 * Plays levels 19, 20 and 21 with three fixed seeds each, once steered by the bot, which must win,
 * and once unsteered, which must not. Each result is written to the test output before it is
 * asserted, so a failing run still leaves its summary.
 */
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>The Thornwood's enemy levels played through headless and seeded, by the enemy bot and by nobody.</summary>
public sealed class EnemyPlaytests
{
    private const float WinLimitSeconds = 120f;
    private static readonly int[] Seeds = [1, 2, 3];

    private readonly ITestOutputHelper output;

    public EnemyPlaytests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    public static TheoryData<int> EnemyLevels => [19, 20, 21];

    [Theory]
    [MemberData(nameof(EnemyLevels))]
    public void The_enemy_bot_wins_every_enemy_level_and_a_player_who_never_touches_the_screen_does_not(int level)
    {
        foreach (var seed in Seeds)
        {
            var run = Playtest.Play(level, seed, steer: true, WinLimitSeconds);
            output.WriteLine(run.ToString());
            Assert.True(run.Won, run.ToString());
            // Both ends are inclusive: a win in under 20 seconds fails just as one past 120 does.
            Assert.InRange(run.Seconds, 20f, WinLimitSeconds);

            var idle = Playtest.Play(level, seed, steer: false, WinLimitSeconds);
            output.WriteLine(idle.ToString());
            Assert.False(idle.Won, idle.ToString());
        }
    }
}
