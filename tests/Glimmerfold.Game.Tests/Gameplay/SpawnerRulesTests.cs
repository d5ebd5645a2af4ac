/*
 * Checks the rules of ProgressiveSpawner: the weighted draw, batch sizes, timed progression, bonus
 * periods and the immunity weight. The first tests call its static functions on a small table and
 * need no host. The others build a spawner on a HeadlessHost through MakeSpawner, set its public
 * fields, then step game time or raise game events and read the fields back. Time moves only when
 * a test steps the host, so each expected level depends on the seconds stepped so far.
 */
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Frenzy;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Tests.Gameplay;

public sealed class SpawnerRulesTests
{
    /// <summary>
    /// At level 2 the eligible weights are 1 + 0 + 3 = 4, since "late" needs level 3. "A" then owns
    /// draws from 0 up to 1 and "B" those from 1 up to 4, while "never" has no width to be hit.
    /// </summary>
    private static List<ProgressSpawnInfo> Table() =>
    [
        new() { id = "A", weight = 1, batch = 0 },
        new() { id = "late", weight = 50, batch = 3 },
        new() { id = "never", weight = 0, batch = 0 },
        new() { id = "B", weight = 3, batch = 0 },
    ];

    [Theory]
    [InlineData(0f, "A")]
    [InlineData(0.999f, "A")]
    [InlineData(1f, "B")]
    [InlineData(3.999f, "B")]
    [InlineData(4f, null)] // the draw's closed upper end falls through and chooses nothing
    public void The_weighted_draw_walks_the_eligible_entries_on_a_closed_range(float r, string? expected)
    {
        var table = Table();
        Assert.Equal(4f, ProgressiveSpawner.EligibleWeight(table, 2));
        Assert.Equal(expected, ProgressiveSpawner.Choose(table, 2, r)?.id);
    }

    [Fact]
    public void An_entry_becomes_eligible_at_its_batch_level_and_nothing_eligible_chooses_nothing()
    {
        var table = Table();
        // Level 3 adds the 50 of "late": 1 + 50 + 0 + 3 = 54. It sits after "A" in table order, so
        // it covers 1 up to 51 and a draw of 4.5 lands in it.
        Assert.Equal(54f, ProgressiveSpawner.EligibleWeight(table, 3));
        Assert.Equal("late", ProgressiveSpawner.Choose(table, 3, 4.5f)?.id);
        // Even batch 0 lies above level -1, the level a spawner holds during a bonus.
        Assert.Null(ProgressiveSpawner.Choose(table, -1, 0f));
    }

    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(1, 3, 1, 3)]
    [InlineData(3, 1, 3, 3)] // after a shower the maximum drops to 1: the range must not invert
    public void Batch_sizes_run_from_the_minimum_to_at_least_the_minimum(int min, int currMax, int lo, int hi) =>
        Assert.Equal((lo, hi), ProgressiveSpawner.BatchRange(min, currMax));

    [Fact]
    public void Progression_counts_only_while_spawning_and_steps_batch_and_level_by_one()
    {
        using var host = new HeadlessHost();
        var spawner = MakeSpawner(host);
        // Longer than one default interval, so any time counted while willSpawn is false would
        // show as a level here.
        host.StepSeconds(40f);
        Assert.Equal(0, spawner.currLevel);

        spawner.willSpawn = true;
        // The two steps straddle the 30 s mark: 29.9 s is still level 0, 30.1 s is level 1.
        host.StepSeconds(29.9f);
        Assert.Equal(0, spawner.currLevel);
        host.StepSeconds(0.2f);
        Assert.Equal(1, spawner.currLevel);
        Assert.Equal(2, spawner.currMaxSpawnCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)] // a negative interval is off too, not a step every frame
    public void Progression_with_no_positive_interval_never_steps(float interval)
    {
        using var host = new HeadlessHost();
        var spawner = MakeSpawner(host);
        spawner.progressionIncreaseTime = interval;
        spawner.willSpawn = true;
        host.StepSeconds(5f);
        Assert.Equal(0, spawner.currLevel);
    }

    [Fact]
    public void A_shower_starts_at_the_top_level_for_one_interval_and_progression_restarts_from_zero()
    {
        using var host = new HeadlessHost();
        var spawner = MakeSpawner(host);
        var bonus = new List<bool>();
        ProgressiveSpawner.OnBonusTime.Add(bonus.Add);
        spawner.progressionIncreaseTime = 1f;
        spawner.maxProgressionLevel = 3;
        spawner.willSpawn = true;

        // Three 1 s intervals reach level 3, the maximum set above, and the extra 0.05 s lets the
        // shower begin without using up its single interval.
        host.StepSeconds(3.05f);
        Assert.True(spawner.isBonusTime);
        Assert.Equal(-1, spawner.currLevel);
        Assert.Equal(spawner.bonusSpawnCount, spawner.currMaxSpawnCount);
        Assert.Equal(1f, spawner.bonusTime);

        host.StepSeconds(1.1f);
        Assert.False(spawner.isBonusTime);
        Assert.Equal(0, spawner.currLevel);
        Assert.Equal(1, spawner.currMaxSpawnCount);
        Assert.Equal([true, false], bonus);
    }

    [Fact]
    public void A_frenzy_pauses_progression_and_ends_one_level_above_where_it_started()
    {
        using var host = new HeadlessHost();
        var spawner = MakeSpawner(host);
        spawner.bonusModeType = BonusType.Frenzy;
        spawner.willSpawn = true;
        spawner.currLevel = 4;
        // A part-filled interval, to show that the frenzy's end discards it: 5.1 s are stepped in
        // all, so only about 0.1 s may have counted by the last assertion.
        spawner.currProgressiontime = 12f;

        spawner.StartBonus(5f);
        Assert.True(spawner.pauseProgression);
        host.StepSeconds(4.9f);
        Assert.Equal(-1, spawner.currLevel);
        host.StepSeconds(0.2f);

        Assert.False(spawner.isBonusTime);
        Assert.Equal(5, spawner.currLevel);
        Assert.Equal(3, spawner.currMaxSpawnCount); // min(bonusSpawnCount + 1, maxBatchSpawnCount)
        Assert.True(spawner.currProgressiontime < 0.2f);
    }

    [Fact]
    public void A_loss_ends_a_running_bonus_but_leaves_an_idle_spawner_alone()
    {
        using var host = new HeadlessHost();
        var spawner = MakeSpawner(host);
        spawner.bonusModeType = BonusType.Frenzy;
        var bonus = new List<bool>();
        ProgressiveSpawner.OnBonusTime.Add(bonus.Add);
        // The two levels differ so that a loss which wrongly ended a bonus on an idle spawner
        // would disturb currLevel.
        spawner.currLevel = 6;
        spawner.prevLevel = 2;

        GameManager.RaiseGameEnd(false);
        Assert.Equal(6, spawner.currLevel);
        Assert.Empty(bonus);

        spawner.StartBonus(5f);
        GameManager.RaiseGameEnd(false);
        Assert.False(spawner.isBonusTime);
        // The bonus started at level 6, so ending it by a loss gives 6 + 1, as when its time runs
        // out.
        Assert.Equal(7, spawner.currLevel);
        Assert.Equal([true, false], bonus);

        // A win leaves a running bonus as it is.
        spawner.StartBonus(5f);
        GameManager.RaiseGameEnd(true);
        Assert.True(spawner.isBonusTime);
    }

    [Fact]
    public void Immunity_takes_the_immune_entry_out_and_restores_its_designed_weight()
    {
        using var host = new HeadlessHost();
        var spawner = MakeSpawner(host, s => s.spawnList = [new() { id = ProgressiveSpawner.ImmuneId, weight = 4 }, new() { id = "coin", weight = 9 }]);
        // Changes the working copy to 7, so the later 4 can only come from the designed table. The
        // unknown id must pass without an exception.
        spawner.ChangeWeight(ProgressiveSpawner.ImmuneId, 7);
        spawner.ChangeWeight("missing", 3);

        var player = host.Runtime.CreateObject("P").AddComponent<PlayerController>();
        host.StepFrames(1);
        player.SetTempImmunity(1f);
        Assert.Equal(0, spawner.spawnListCopy.Find(e => e.id == ProgressiveSpawner.ImmuneId)!.weight);
        host.StepSeconds(1.1f);
        Assert.Equal(4, spawner.spawnListCopy.Find(e => e.id == ProgressiveSpawner.ImmuneId)!.weight);
        Assert.Equal(4, spawner.spawnList[0].weight); // the designed table is never changed
    }

    /// <summary>
    /// The design callback has to run before the first frame, because the spawner takes its working
    /// copy of spawnList as it starts; a table assigned later would not reach spawnListCopy.
    /// </summary>
    private static ProgressiveSpawner MakeSpawner(HeadlessHost host, Action<ProgressiveSpawner>? design = null)
    {
        var spawner = host.Runtime.CreateObject("Spawner").AddComponent<ProgressiveSpawner>();
        design?.Invoke(spawner);
        host.StepFrames(1);
        return spawner;
    }
}
