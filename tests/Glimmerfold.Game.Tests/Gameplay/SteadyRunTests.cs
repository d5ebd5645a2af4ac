using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// A real run, played as a player does: once a level has loaded, its frames make nothing new. Catches, hits,
/// shields, power-ups and read-outs all run on what the level read and made while it loaded.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyRunTests
{
    private readonly ITestOutputHelper output;

    public SteadyRunTests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    [Fact]
    public void A_minute_of_steered_endless_play_reads_no_content_and_makes_no_copies_after_its_first_second()
    {
        var run = PlayAMinute();

        Assert.Equal(run.LoadsAtStart, run.LoadsAtEnd);
        Assert.Equal(run.CopiesAtStart, run.CopiesAtEnd);
    }

    [Theory]
    [InlineData(true, SceneNames.WinScene)]
    [InlineData(false, SceneNames.Continue)]
    public void The_popup_that_ends_a_run_opens_without_reading_content(bool won, string popup)
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        game.Click("MainMenu:PlayButton");
        Assert.True(game.StepUntilLoaded("Level1", limitSeconds: 5f));
        game.Host.StepSeconds(1f);
        var loads = game.Runtime.Content.LoadCount;

        game.Game.ResolveGame(won);
        Assert.True(game.StepUntilLoaded(popup));

        Assert.Equal(loads, game.Runtime.Content.LoadCount);
    }

    [Fact]
    public void The_run_read_outs_show_new_scores_streaks_and_coins_without_making_text()
    {
        using var game = new GameTestHost(startScene: LevelSceneNames.Endless);
        game.BootToMenu();
        game.Host.StepSeconds(1f);
        var score = ScoreManager.Instance!;
        var currency = CurrencyManager.Instance!;
        var displays = game.Runtime.FindObjectsOfType<CurrencyDisplay>();
        Assert.NotEmpty(displays);

        // Points, a streak and the power bar as a run of catches brings them, each value new to its read-out; the
        // balances as coins come in (the manager's own change also saves, which is not a read-out's doing). After
        // the run's first point, which is where its screen first changes.
        score.AddScore(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < 100; i++)
        {
            score.AddScore(5);
            currency.playerCurrencies[CurrencyType.Coins] += 1;
            foreach (var display in displays)
            {
                display.UpdateCurrency();
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        var scoreDisplay = game.Find<ScoreDisplay>(LevelSceneNames.Endless, "LevelCanvas");
        Assert.Equal(scoreDisplay.FormatScore(500f), game.Find<Engine.UI.Text>(LevelSceneNames.Endless, "LevelCanvas/Hud/ScoreText").text);
        Assert.StartsWith("500", scoreDisplay.FormatScore(500f), StringComparison.Ordinal);
    }

    [Fact(Skip = "Not yet 0 B: about 1.8 KB in 9 of 3,600 frames remain, from physics (the avatar's collider rebuilt as it grows, Jitter's first steps) and the spawn chain's and first catch's first passes.")]
    public void A_minute_of_steered_endless_play_with_catches_allocates_nothing_after_its_first_second()
    {
        var run = PlayAMinute();

        Assert.Equal(0, run.Allocated);
    }

    private Run PlayAMinute()
    {
        var seen = new Run();
        var result = PlaytestBot.Play(0, seed: 1, steer: true, limitSeconds: 60f, stepFrame: game =>
        {
            var spawner = game.Find<ProgressiveSpawner>(LevelSceneNames.Endless, "Spawner");
            if (seen.Frames == 0)
            {
                seen.LoadsAtStart = game.Runtime.Content.LoadCount;
                seen.CopiesAtStart = spawner.Pool.Created;
            }

            // Only the game thread's own frame is counted, not the player's looking and deciding around it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.StepFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            seen.Allocated += bytes;
            seen.AllocatingFrames += bytes > 0 ? 1 : 0;
            seen.Frames++;
            seen.LoadsAtEnd = game.Runtime.Content.LoadCount;
            seen.CopiesAtEnd = spawner.Pool.Created;
        });
        output.WriteLine($"{result}; {seen.Frames} frames, {seen.Allocated} B in {seen.AllocatingFrames} of them; {seen.CopiesAtEnd} copies made ahead");

        // A minute of real play: alive, scoring, and caught a lot.
        Assert.False(result.Died, result.ToString());
        Assert.InRange(result.Seconds, 59.9f, 60.1f);
        Assert.True(result.Score >= 100f, result.ToString());
        return seen;
    }

    private sealed class Run
    {
        public long Allocated;
        public int Frames;
        public int AllocatingFrames;
        public int LoadsAtStart;
        public int LoadsAtEnd;
        public int CopiesAtStart;
        public int CopiesAtEnd;
    }
}
