using System.Collections.Concurrent;
using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Puzzles.Stacking;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>The stacking levels played through, headless and seeded, by a player who taps on the match and one who never taps.</summary>
public sealed class StackingPlaytests
{
    private const float LimitSeconds = 200f;
    private static readonly int[] Seeds = [1, 2, 3];
    private static readonly ConcurrentDictionary<(int Level, int Seed), AutoplayResult> Played = new();

    private readonly ITestOutputHelper output;

    public StackingPlaytests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    /// <summary>The stacking levels, in play order.</summary>
    public static TheoryData<int> StackingLevels => [14, 15];

    [Theory]
    [MemberData(nameof(StackingLevels))]
    public void A_player_who_taps_on_the_match_wins_every_stacking_level_to_the_win_screen_without_errors(int level)
    {
        foreach (var seed in Seeds)
        {
            Assert.True(Win(level, seed).Won);
        }
    }

    [Fact]
    public void High_tea_keeps_a_player_who_taps_on_the_match_busy_for_longer_than_sponge_tower()
    {
        var means = new[] { 14, 15 }.Select(level => Seeds.Average(s => Win(level, s).Seconds)).ToList();
        output.WriteLine($"mean seconds to win, levels 14 and 15: {means[0]:0.0}, {means[1]:0.0}");
        Assert.True(means[1] > means[0], $"level 15 is won in {means[1]:0.0} s on average, level 14 in {means[0]:0.0} s");
    }

    [Theory]
    [MemberData(nameof(StackingLevels))]
    public void A_player_who_never_taps_loses_when_the_clock_runs_out_and_is_offered_the_way_on(int level)
    {
        using var game = new GameTestHost(seed: 1);
        var run = Playtest.Play(game, level, steer: false, LimitSeconds);
        output.WriteLine(run.ToString());
        Assert.Equal("lost", run.Outcome);
        Assert.Equal(0f, run.Score);
        Assert.True(game.IsLoaded(SceneNames.Continue));
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// A missed stack keeps its requirements, so a turn no stack can meet would hold the level until the clock ends
    /// it. One record drawn several times asks for its last height each time, so the room a turn needs is the count
    /// times the tallest record, over the base; the hovering layer must reach every height and every kind asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(StackingLevels))]
    public void Every_turn_a_stacking_level_can_draw_fits_its_stack_and_the_hovering_layers_can_meet_it(int level)
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var scene = "Level" + level;
        game.Scenes.OpenSceneAsync(scene, false);
        Assert.True(game.StepUntilLoaded(scene, limitSeconds: 5f));
        var stack = game.Find<StackObjectHandler>(scene, "Stack");
        var dropper = game.Find<StackDropper>(scene, "Dropper");
        var tallest = stack.possibleRequirements.Max(r => r.maxSizeRequired > StackObjectHandler.MinDrawnHeight ? r.maxSizeRequired : r.currSizeRequired);
        var needed = stack.StackSize + (stack.stackRequirementCount * tallest);
        Assert.True(needed < stack.maxStackSize, $"{scene}: a turn can need {needed}, the stack holds {stack.maxStackSize}");
        Assert.True(dropper.minHeight < StackObjectHandler.MinDrawnHeight, $"{scene}: the layer squashes to {dropper.minHeight}, a turn can ask for {StackObjectHandler.MinDrawnHeight}");
        Assert.True(dropper.maxHeight > tallest, $"{scene}: the layer stretches to {dropper.maxHeight}, a turn can ask for {tallest}");
        Assert.All(stack.possibleRequirements, r => Assert.Contains(dropper.pieces, p => p.Name.Contains(r.id, StringComparison.Ordinal)));
    }

    private AutoplayResult Win(int level, int seed)
    {
        var run = Played.GetOrAdd((level, seed), k =>
        {
            using var game = new GameTestHost(seed: k.Seed);
            var result = Playtest.Play(game, k.Level, steer: true, LimitSeconds);
            Assert.True(result.Won, result.ToString());
            Assert.Equal("stacking", result.Bot);
            Assert.True(game.IsLoaded(SceneNames.WinScene), result.ToString());
            Assert.Empty(game.Log.Errors);
            return result;
        });
        output.WriteLine(run.ToString());
        return run;
    }
}
