/*
 * Runs race levels in the booted game through clicks, pointer moves and simulated time. The
 * constructor boots each case to the menu; Open then selects the level, presses play and waits for
 * the scene, so it must come before any lookup by scene name. Waits have a limit in simulated
 * seconds, so a race that never gets there fails its test instead of hanging.
 */
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Collectibles;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Race;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Race;

/// <summary>The race levels' endings on the booted game: by the winner, by the list and the wrong picks, and a continue.</summary>
public sealed class RaceLevelTests : IDisposable
{
    private readonly GameTestHost game = new();

    public RaceLevelTests(ITestOutputHelper output)
    {
        TestOutput.Use(output);
        game.BootToMenu();
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(0, false, false)]
    [InlineData(3, true, false)] // the requirement counts wrong picks: reaching it loses, list or not
    public void A_race_decided_by_its_list_ends_the_level_without_a_winners_show(int wrongPicks, bool cleared, bool won)
    {
        Open("Level17");
        var handler = game.Find<RaceFinishHandler>("Level17", "Race");
        Assert.True(handler.checkScore);
        var list = game.Find<CollectibleManager>("Level17", "Shop");
        foreach (var record in list.currShoppingList)
        {
            // collectCount is what is still to be collected: 0 on every record clears the list, 1
            // leaves it open.
            record.collectCount = cleared ? 0 : 1;
        }

        ScoreManager.Instance!.AddScore(wrongPicks);
        var ends = new List<bool>();
        using (game.Runtime.Enter())
        {
            LevelManager.OnGameEnd.Add(ends.Add);
        }

        // Starting the win sequence directly, with Red as winner, leaves the outcome to the list
        // and the score without running the race. The comparison with [won] also requires exactly
        // one end event.
        handler.StartWinSequence(game.Find<RacerController>("Level17", "Red"));
        game.Host.StepSeconds(3f);

        Assert.Equal([won], ends);
        Assert.False(handler.victoryCam!.GameObject.ActiveSelf);
        Assert.False(handler.winUi!.ActiveSelf);
        Assert.True(game.Game.GameHasResolved);
        Assert.Equal(won, game.Game.IsWinResult);
    }

    [Fact]
    public void A_continue_bought_after_losing_a_race_runs_the_race_again_from_the_line()
    {
        Open("Level16");
        game.Click("Level16:TapArea");
        Assert.True(game.Host.StepUntil(() => game.IsLoaded(SceneNames.Continue), 60f), "the rivals never won");
        // Kept to tell the old race from the new one: the level comes back under the same scene
        // name, so a different RaceManager instance is what shows the reload.
        var lost = game.Find<RaceManager>("Level16", "Race");
        CurrencyManager.Instance!.UpdateCurrency(CurrencyType.Coins, 1000);
        game.Host.StepSeconds(0.5f);

        game.Click("Continue:ContinueButton");
        Assert.True(game.Host.StepUntil(() => game.Runtime.FindObjectOfType<RaceManager>() is { } again && !ReferenceEquals(again, lost), 5f));
        game.Host.StepSeconds(1.5f);

        Assert.False(game.IsLoaded(SceneNames.Continue));
        var player = game.Find<RacerController>("Level16", "Player");
        // No tap follows the continue, so the player must still be near the start.
        Assert.True(player.Transform.Position.X < 1f);
        Assert.False(game.Game.GameHasResolved);
    }

    [Fact]
    public void After_GO_a_swipe_across_the_screen_changes_lane_and_a_tap_jumps()
    {
        Open("Level16");
        game.Click("Level16:TapArea");
        var race = game.Find<RaceManager>("Level16", "Race");
        Assert.True(game.Host.StepUntil(() => race.IsRaceActive, 6f));
        var player = game.Find<RacerController>("Level16", "Player");
        var input = game.Host.Input;
        var from = new System.Numerics.Vector2(700f, 900f);

        // Towards smaller x: the lower lane number.
        input.PointerDown(from);
        // Ten moves of 40 in one press carry the pointer from x 700 to 300.
        for (var i = 1; i <= 10; i++)
        {
            input.MovePointer(from - new System.Numerics.Vector2(40f * i, 0f));
        }

        input.PointerUp();
        game.Host.StepFrames(20);
        Assert.Equal(1, player.currLaneIndex);

        game.Host.StepSeconds(0.5f);
        input.Click(from);
        game.Host.StepFrames(4);
        Assert.True(player.rb!.Velocity.Y > 1f, $"vertical speed {player.rb.Velocity.Y}");
    }

    private void Open(string scene)
    {
        var levels = LevelManager.Instance!;
        // UpdateCurrLevel is given a difference, not an index: with the current level at 4 and the
        // scene at index 16 it gets 12. The scene must be in Levels, since FindIndex returns -1
        // otherwise.
        levels.UpdateCurrLevel(levels.Levels.FindIndex(l => l.sceneName == scene) - levels.CurrLevelIdInt);
        game.Click("MainMenu:PlayButton");
        Assert.True(game.StepUntilLoaded(scene, limitSeconds: 5f));
        game.Host.StepSeconds(1f);
    }
}
