/*
 * Checks how score, streak, multipliers and level requirements affect each other, and how they are
 * displayed and paid out. Nearly every test boots a game of its own, takes the managers from their
 * static Instance properties once it is up, and writes their public fields to set the rule under
 * test. It then drives the rule through a manager or display method and steps game time where a
 * timer is involved. The using declaration disposes the game when the test ends.
 */
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Items;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

public sealed class ScoreRulesTests
{
    public ScoreRulesTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// The new score is start + amount * mult, so the last case is 2.5 + 3 * 0.5 = 4. The clamp
    /// touches the score only: 1 - 5 = -4 becomes 0 while the streak still goes to -5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, false, 3, 6f, 3)] // the multiplier scales the score, the streak counts the raw amount
    [InlineData(1f, 1f, true, -5, 0f, -5)] // clamped at 0, while the streak still drops
    [InlineData(1f, 1f, false, -5, -4f, -5)]
    [InlineData(2.5f, 0.5f, false, 3, 4f, 3)]
    public void Added_score_is_multiplied_and_clamped_while_the_streak_counts_raw_points(float start, float mult, bool clampTo0, int amount, float score, int streak)
    {
        using var game = Booted();
        var scores = ScoreManager.Instance!;
        // The reset comes before the case's start value is written, so that AddScore works from
        // that value.
        scores.ResetScore();
        scores.score = start;
        scores.scoreMult = mult;
        scores.clampTo0 = clampTo0;
        scores.AddScore(amount);
        Assert.Equal(score, scores.Score);
        Assert.Equal(streak, scores.CurrStreak);
    }

    [Fact]
    public void Timed_multipliers_neither_stack_nor_restore()
    {
        using var game = Booted();
        var scores = ScoreManager.Instance!;
        scores.SetScoreMultiplier(2f, 10f);
        game.Host.StepSeconds(1f);

        // Picked up in the middle of a run, a timed multiplier makes nothing new.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Only this second call is measured, so whatever the first one had to set up is outside
        // the count, which covers this thread alone.
        scores.SetScoreMultiplier(3f, 5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The second multiplier began at 1 s and lasts 5 s, so it ends at 6 s. At 5.9 s it is
        // still 3, neither 2 nor a stacked 6.
        game.Host.StepSeconds(4.9f);
        Assert.Equal(3f, scores.scoreMult);
        game.Host.StepSeconds(0.2f);
        // At 6.1 s the value falls to 1, although the first multiplier of 2 was set to last until
        // 10 s.
        Assert.Equal(1f, scores.scoreMult);

        // The later end of the first one sets 1 over whatever is in force then.
        scores.SetScoreMultiplier(4f);
        // This reaches 10.6 s, past the first multiplier's end at 10 s, which cancels even the
        // untimed 4.
        game.Host.StepSeconds(4.5f);
        Assert.Equal(1f, scores.scoreMult);
    }

    [Fact]
    public void A_score_boost_item_survives_its_scene_being_unloaded()
    {
        using var game = Booted();
        var holder = game.Runtime.CreateObject("Boost");
        var boost = holder.AddComponent<ScoreMultiplierItem>();
        boost.Use();
        // The item's object is gone right after use, so the boost's expiry must not depend on it:
        // 2 still holds after 4 s and is back to 1 by 5.2 s.
        game.Runtime.Destroy(holder);
        game.Host.StepSeconds(4f);
        Assert.Equal(2f, ScoreManager.Instance!.scoreMult);
        game.Host.StepSeconds(1.2f);
        Assert.Equal(1f, ScoreManager.Instance.scoreMult);
    }

    [Fact]
    public void Resolve_on_reach_with_the_end_event_ends_a_run_only_once()
    {
        using var game = Booted();
        var levels = LevelManager.Instance!;
        levels.isEndless = true;
        levels.endlessUseEndEvent = true;
        levels.ratingReq = new LevelRating { m_scoreReqs = [5] };
        var ends = new List<bool>();
        LevelManager.OnGameEnd.Add(ends.Add);
        var scores = ScoreManager.Instance!;
        scores.resolveOnReachRequirement = true;
        scores.winOnReachRequirement = true;
        // The run starts last, once the requirement, both flags and the listener are in place.
        levels.GameDoStart();

        scores.AddScore(6);
        scores.AddScore(1);
        scores.AddScore(1);
        // 6 passes the requirement of 5 and ends the run as a win. The two later additions also
        // lie above it, and a second end would add another entry here.
        Assert.Equal([true], ends);
        Assert.False(levels.GameStarted);
    }

    [Fact]
    public void Resolve_on_reach_through_the_game_manager_decides_on_the_first_addition()
    {
        using var game = Booted();
        var levels = LevelManager.Instance!;
        var scores = ScoreManager.Instance!;
        scores.resolveOnReachRequirement = true;
        scores.winOnReachRequirement = true;
        scores.AddScore(3); // Level 1 needs 40: a loss, decided now
        // This would be enough for the 40, but the result stands: the level index remains 0 and
        // just one death is counted.
        scores.AddScore(100);
        Assert.False(game.Game.IsWinResult);
        Assert.Equal(0, levels.CurrLevelIdInt);
        Assert.Equal(1, game.Game.CurrDeathCount);
    }

    /// <summary>
    /// The fill is score / requirement held to 0..1, so 80 of 50 gives 1, not 1.6. A requirement of
    /// zero or less, or a NaN score, gives an empty bar.
    /// </summary>
    [Theory]
    [InlineData(25f, 50, 0.5f)]
    [InlineData(80f, 50, 1f)]
    [InlineData(-10f, 50, 0f)]
    [InlineData(10f, 0, 0f)]
    [InlineData(10f, -5, 0f)]
    [InlineData(float.NaN, 50, 0f)]
    public void The_requirement_bar_fill_stays_within_0_and_1(float score, int requirement, float fill) =>
        Assert.Equal(fill, ScoreDisplay.FillFraction(score, requirement));

    [Fact]
    public void The_display_names_the_unit_and_colours_only_a_reached_requirement()
    {
        using var game = Booted();
        var levels = LevelManager.Instance!;
        levels.isEndless = true;
        levels.ratingReq = new LevelRating { m_scoreReqs = [50] };

        // The requirement is the goal's: a run shows it only where a goal decides the run.
        game.Runtime.CreateObject("Goal").AddComponent<RequirementGoal>();
        var holder = game.Runtime.CreateObject("Score");
        var text = holder.AddComponent<Engine.UI.Text>();
        var display = holder.AddComponent<ScoreDisplay>();
        display.scoreText = text;
        display.useScoreName = true;
        display.colorOnReachRequirement = Engine.Mathematics.Color.Black;
        // Read after ratingReq is replaced above, so the display gets the 50.
        display.currLevelRequirements = levels.CurrRatingReq;
        display.scoreManager = ScoreManager.Instance;

        display.UpdateText(1.7f);
        // 1.7 still takes the singular, so passing 1 is not enough to make the unit plural.
        Assert.Equal("1.7 point/50", text.text);
        display.UpdateText(49.9f);
        Assert.Equal("49.9 points/50", text.text);
        Assert.Equal(Engine.Mathematics.Color.White, text.color);
        // Exactly 50 counts as reached, while 49.9 kept the text white.
        display.UpdateText(50f);
        Assert.Equal(Engine.Mathematics.Color.Black, text.color);
    }

    /// <summary>
    /// A streak of 1 gives an empty text even with the value switched on. With showValue off only
    /// the number is left out: 5 still shows its suffix.
    /// </summary>
    [Theory]
    [InlineData(1, true, "x", "", "")]
    [InlineData(2, true, "x", "", "x2")]
    [InlineData(5, false, "", " in a row", " in a row")]
    public void The_streak_text_shows_from_two_on(int streak, bool showValue, string prefix, string suffix, string shown)
    {
        using var game = Booted();
        var display = game.Runtime.CreateObject("Streak").AddComponent<StreakDisplay>();
        display.showValue = showValue;
        display.valuePrefix = prefix;
        display.valueSuffix = suffix;
        Assert.Equal(shown, display.FormatStreak(streak));
    }

    /// <summary>
    /// The change is requirement minus score: 100 - 130 takes 30 coins, 100 - 70 pays 30.
    /// </summary>
    [Theory]
    [InlineData(130, -30)]
    [InlineData(70, 30)]
    public void The_difference_to_the_requirement_is_paid_or_taken(int score, int change)
    {
        using var game = Booted();
        var levels = LevelManager.Instance!;
        levels.isEndless = true;
        levels.ratingReq = new LevelRating { m_scoreReqs = [100] };
        var coins = CurrencyManager.Instance!;
        // The coins come first so that a loss of 30 can be covered, and the balance is read
        // afterwards so that only the conversion is compared.
        coins.UpdateCurrency(CurrencyType.Coins, 1000);
        var before = coins.GetCurrency(CurrencyType.Coins);
        ScoreManager.Instance!.score = score;
        ScoreManager.Instance.ConvertScoreDifferenceFromReqToCurrency(CurrencyType.Coins);
        Assert.Equal(before + change, coins.GetCurrency(CurrencyType.Coins));
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it. Tests fetch the managers only after
    /// this returns.
    /// </summary>
    private static GameTestHost Booted()
    {
        var game = new GameTestHost();
        game.BootToMenu();
        return game;
    }
}
