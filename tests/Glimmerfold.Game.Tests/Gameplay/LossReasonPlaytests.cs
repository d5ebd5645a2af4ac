using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Race;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>The loss panel says why the run ended: each level lost its own way, and the header of the offer with it.</summary>
public sealed class LossReasonPlaytests
{
    private const string HeaderPath = "Canvas/Panel/ContinuePanel/Header";
    private const float LimitSeconds = 200f;

    private readonly ITestOutputHelper output;

    public LossReasonPlaytests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    /// <summary>
    /// Levels that an idle player loses, each in its own way (the lantern path's glowmice are taken as a thorn ball
    /// takes them, since nothing reaches them while the player stands still), and what the panel must say.
    /// </summary>
    public static TheoryData<int, int, string> Losses => new()
    {
        { 12, 0, "Not enough goods left!" },   // the belt tips a kind into the bin until the pans cannot be filled
        { 14, 0, "Out of time!" },             // the stacking clock runs out
        { 16, 0, "Beaten to the line!" },      // a rival crosses first
        { 17, 0, "Too many wrong picks!" },    // the idle racer runs into the wrong goods
        { 20, 0, "Out of health!" },           // the hounds catch the avatar
        { 21, 2, "Too many glowmice lost!" },  // too few glowmice left to bring home
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_level_lost_its_own_way_heads_the_continue_offer_with_why(int level, int glowmiceTaken, string reason)
    {
        using var game = new GameTestHost(seed: 1);
        var driver = Playtest.Open(game, level, idle: true, LimitSeconds);
        Assert.True(game.Host.StepUntil(() =>
        {
            driver.AfterFrame();
            return LevelManager.Live is { GameStarted: true };
        }, 15f));

        for (var taken = 0; taken < glowmiceTaken; taken++)
        {
            game.Runtime.Destroy(game.Runtime.FindObject("Level" + level + ":Glowmouse" + taken)!);
            game.Host.StepFrames(2);
        }

        Assert.True(game.Host.StepUntil(() =>
        {
            driver.AfterFrame();
            return game.IsLoaded(SceneNames.Continue);
        }, LimitSeconds), driver.Result?.ToString() ?? "the run was not lost in time");
        game.Host.StepFrames(2);

        output.WriteLine(driver.Result?.ToString() ?? "lost");
        Assert.False(game.Game.IsWinResult);
        Assert.Equal(reason, game.Game.LossReason);
        var header = game.Find<Text>(SceneNames.Continue, HeaderPath);
        Assert.True(header.GameObject.ActiveInHierarchy);
        Assert.Equal(reason, header.text);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_reason_lasts_for_its_own_loss_only_a_continue_or_a_win_clears_it_and_a_loss_without_one_keeps_the_panels_words()
    {
        using var game = new GameTestHost(seed: 1);
        game.BootToMenu();
        var manager = game.Game;

        // Said ahead, kept by a loss that gives none; a resolved run takes no later word.
        manager.ExplainLoss("Too many wrong picks!");
        manager.ResolveGame(false);
        manager.ExplainLoss("Out of time!");
        manager.ResolveGame(false, "Out of health!");
        Assert.Equal("Too many wrong picks!", manager.LossReason);
        Assert.True(game.StepUntilLoaded(SceneNames.Continue));
        game.Host.StepFrames(2);
        Assert.Equal("Too many wrong picks!", game.Find<Text>(SceneNames.Continue, HeaderPath).text);

        // A continue plays on: the next loss says only its own reason.
        manager.ResetResolve();
        Assert.Equal(string.Empty, manager.LossReason);

        // A reason said ahead of a loss that never came leaves with the win.
        manager.ExplainLoss("Shopping list not done!");
        manager.ResolveGame(true);
        Assert.Equal(string.Empty, manager.LossReason);
    }

    /// <summary>Every reason the levels and their parts give, from their defaults and from the table above.</summary>
    public static TheoryData<string> Reasons
    {
        get
        {
            var race = new RaceFinishHandler();
            var reasons = new SortedSet<string>(StringComparer.Ordinal)
            {
                new ClockController().lossReason,
                new HealthController().lossReason,
                new RaceResult().lossReason,
                race.wrongPicksReason,
                race.unfinishedListReason,
            };
            foreach (var row in Losses)
            {
                reasons.Add((string)row[2]);
            }

            return [.. reasons];
        }
    }

    [Theory]
    [MemberData(nameof(Reasons))]
    public void Every_reason_fits_the_continue_header_at_the_title_style_and_with_the_larger_text(string reason)
    {
        using var game = new GameTestHost(seed: 1);
        game.BootToMenu();
        game.Scenes.OpenSceneAsync(SceneNames.Continue, true);
        Assert.True(game.StepUntilLoaded(SceneNames.Continue));
        var header = game.Find<Text>(SceneNames.Continue, HeaderPath);
        header.text = reason;
        var title = game.Runtime.Content.GetTable<UiTheme>(UiTheme.DefaultTable)!.textStyles["title"].size;
        foreach (var steps in new[] { 0, 1 })
        {
            ThemeTextSize.For(game.Runtime).Set(steps);
            game.Host.StepFrames(2);
            var box = header.RectTransform.Size;
            var layout = header.GetLayout();
            Assert.True(layout.FontSize >= title, $"{reason}: laid out at {layout.FontSize}, below the title's {title} (larger text {steps})");
            Assert.True(layout.Width <= box.X && layout.Height <= box.Y, $"{reason}: {layout.Width}x{layout.Height} in a {box.X}x{box.Y} header (larger text {steps})");
        }
    }
}
