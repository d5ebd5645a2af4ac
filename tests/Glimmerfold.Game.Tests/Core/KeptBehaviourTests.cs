/*
 * Pins four behaviours of the core that a reader might take for mistakes: the clock before any
 * server time, the reopening of a shown scene, the level asked after a win, and the text of a
 * warning. The tests run on CodeGame's bare scenes, and TwoLevels supplies the level flow for the
 * win case.
 */
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>
/// Behaviour that looks odd but is the game's as designed: callers and tooling rely on it, so a change to any of
/// these must be a decision, not an accident.
/// </summary>
public sealed class KeptBehaviourTests
{
    public KeptBehaviourTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void The_economy_clock_counts_from_the_zero_date_until_a_time_server_answers()
    {
        using var game = new CodeGame(withGameManager: true);
        game.Host.StepSeconds(2f);

        var now = game.Game!.CurrTime;

        Assert.Equal(1, now.Year);
        // The clock is the zero date plus the seconds since startup, so a reading of 2 seconds
        // gives two seconds past midnight on 1 January of year 1. No frame is stepped between the
        // two reads, so they can be compared exactly.
        Assert.Equal(DateTime.MinValue.AddSeconds(game.Runtime.Time.RealtimeSinceStartup), now);
    }

    [Fact]
    public void A_single_open_of_the_scene_already_shown_loads_it_afresh()
    {
        using var game = new CodeGame(false, "Menu");
        game.Scenes.OpenSceneAsync("Menu", false);
        game.Host.StepFrames(5);
        var before = game.Runtime.Scenes.GetSceneByName("Menu");

        game.Scenes.OpenSceneAsync("Menu", false);
        game.Host.StepFrames(5);

        var after = game.Runtime.Scenes.GetSceneByName("Menu");
        Assert.NotNull(after);
        // A different scene object proves a real reload; the count of one then shows that the old
        // copy was removed and not left beside the new one.
        Assert.NotSame(before, after);
        Assert.Equal(1, game.LoadedCount("Menu"));
    }

    /// <summary>
    /// The two levels have opposite flags in both rows, so asking the level just won would turn the
    /// result round. In the first row level 0 says no and level 1 says yes, and the run ends by
    /// event.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    public void A_win_asks_the_level_after_the_advance_whether_it_ends_by_its_own_event(bool wonLevelUsesEvent, bool nextLevelUsesEvent, bool endedByEvent)
    {
        using var game = new CodeGame(true, SceneNames.WinScene);
        var levels = (TwoLevels)game.Runtime.CreateObject("Levels").AddComponent(new TwoLevels(wonLevelUsesEvent, nextLevelUsesEvent));

        game.Game!.ResolveGame(true);
        game.Host.StepFrames(10);

        Assert.Equal(1, levels.Current);
        Assert.Equal(endedByEvent, levels.EndedByEvent);
        // The two endings exclude each other: either the level's own event ends the run or the win
        // scene opens.
        Assert.Equal(!endedByEvent, game.Runtime.Scenes.IsLoaded(SceneNames.WinScene));
    }

    [Fact]
    public void The_missing_component_warning_names_the_type_as_the_letter_t()
    {
        using var game = new CodeGame();
        var target = game.Runtime.CreateObject("Empty");

        Assert.Null(Utilities.GetComponentInTarget<SceneController>(target));

        Assert.Contains("No T found in Empty", game.Host.Log.Warnings);
    }

    private sealed class TwoLevels(bool firstUsesEvent, bool secondUsesEvent) : Engine.Core.Component, ILevelFlow
    {
        public int Current { get; private set; }

        public bool EndedByEvent { get; private set; }

        public string CurrLevelIdString => "Level" + (Current + 1);

        /// <summary>
        /// Follows Current, so the answer changes once UpdateCurrLevel(1) has moved from 0 to 1;
        /// this makes the order of advance and question visible.
        /// </summary>
        public bool CurrUseEndGameEvent => Current == 0 ? firstUsesEvent : secondUsesEvent;

        public void UpdateCurrLevel(int delta) => Current += delta;

        public void GameEnd(bool isWin) => EndedByEvent = true;

        public bool GameStarted => true;

        public void LevelOpened()
        {
        }

        public void LogRunFailed()
        {
        }

        public void LogRunWon()
        {
        }
    }
}
