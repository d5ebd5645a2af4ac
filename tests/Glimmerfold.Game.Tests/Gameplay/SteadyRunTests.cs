using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Gameplay.Objectives;
using Glimmerfold.Game.Gameplay.Player;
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
        var run = PlayAMinute(0);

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

    /// <summary>
    /// The endless scene for a minute, and levels with more going on: a frenzy bar and model switchers (Level4,
    /// Level6), and a clock with its alert (Level7), each played until it is won or the minute is up.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_minute_of_steered_play_with_catches_allocates_nothing_after_its_first_second(int level)
    {
        var run = PlayAMinute(level);

        Assert.Equal(0, run.Allocated);
        Assert.Equal(run.CopiesAtStart, run.CopiesAtEnd);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void Catching_switchers_in_the_middle_of_a_run_changes_the_avatar_model_without_allocating(int level)
    {
        var scene = "Level" + level;
        var switches = 0;
        var variants = new HashSet<string>(StringComparer.Ordinal);
        var frame = 0;
        var lastDrop = 0;
        var run = PlayAMinute(level, game =>
        {
            // A switcher on the field drops onto the avatar, at most every two seconds, as if the player had steered
            // under it; the catch itself runs as any catch does, through the physics step's trigger.
            var model = game.Find<PlayerModelController>(scene, "Player");
            variants.Add(model.Variant);
            if (++frame - lastDrop < 120 || frame % 10 != 0)
            {
                return;
            }

            var spawner = game.Find<ProgressiveSpawner>(scene, "Spawner");
            foreach (var o in spawner.GameObject.GetComponentsInChildren<VisualObjectiveController>())
            {
                if (o.isSwitcher && o.Enabled && o.Transform.Position.Y > SpawnPool.ParkPosition.Y / 2f)
                {
                    o.Transform.Position = game.Find<PlayerController>(scene, "Player").Transform.Position;
                    switches++;
                    lastDrop = frame;
                    break;
                }
            }
        });

        Assert.True(switches >= 2, $"{switches} switchers dropped");
        Assert.True(variants.Count >= 2, $"models shown: {string.Join(", ", variants)}");
        Assert.Equal(0, run.Allocated);
    }

    [Fact]
    public void A_death_in_the_middle_of_a_run_makes_nothing_new_until_the_run_is_resolved_as_lost()
    {
        using var quiet = TestOutput.Off();
        using var game = new GameTestHost(startScene: LevelSceneNames.Endless);
        game.BootToMenu();
        game.Host.StepSeconds(1f);
        game.Click(LevelSceneNames.Endless + ":TapArea");
        Assert.True(game.Host.StepUntil(() => LevelManager.Instance!.GameStarted, 5f));
        game.Host.StepSeconds(1f);
        var player = game.Find<PlayerController>(LevelSceneNames.Endless, "Player");
        var health = game.Find<HealthController>(LevelSceneNames.Endless, "Player");

        // The hit that ends it, as a hazard deals it, and the moment before the run is decided.
        var before = GC.GetAllocatedBytesForCurrentThread();
        player.TakeDamage(health.CurrVal);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var frames = 0;
        while (frames < 120)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.StepFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (game.Game.GameHasResolved)
            {
                break;
            }

            allocated += bytes;
            frames++;
        }

        Assert.True(game.Game.GameHasResolved && !game.Game.IsWinResult, $"unresolved after {frames} frames");
        Assert.InRange(frames, 55, 65);
        Assert.Equal(0, allocated);
    }

    /// <param name="level">1-based, or 0 for the endless scene.</param>
    /// <param name="beforeFrame">Runs before each counted frame, outside the count, as the player's own doing.</param>
    private Run PlayAMinute(int level, Action<GameTestHost>? beforeFrame = null)
    {
        using var quiet = TestOutput.Off();
        var seen = new Run();
        var scene = level == 0 ? LevelSceneNames.Endless : "Level" + level;
        var result = Playtest.Play(level, seed: 1, steer: true, limitSeconds: 60f, stepFrame: game =>
        {
            var spawner = game.Find<ProgressiveSpawner>(scene, "Spawner");
            if (seen.Frames == 0)
            {
                seen.LoadsAtStart = game.Runtime.Content.LoadCount;
                seen.CopiesAtStart = spawner.Pool.Created;
            }

            beforeFrame?.Invoke(game);

            // Only the game thread's own frame is counted, not the player's looking and deciding around it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.StepFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // The frame that decides a level opens its end popup, a scene of its own: play is over there.
            if (game.Game.GameHasResolved)
            {
                return;
            }

            seen.Allocated += bytes;
            seen.AllocatingFrames += bytes > 0 ? 1 : 0;
            seen.Frames++;
            seen.LoadsAtEnd = game.Runtime.Content.LoadCount;
            seen.CopiesAtEnd = spawner.Pool.Created;
        });
        output.WriteLine($"{result}; {seen.Frames} frames, {seen.Allocated} B in {seen.AllocatingFrames} of them; {seen.CopiesAtEnd} copies made ahead");

        // Real play: alive, scoring, caught a lot, and on for the minute or until the level was won.
        Assert.False(result.Died, result.ToString());
        Assert.True(result.Won || result.Seconds >= 59.9f, result.ToString());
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
