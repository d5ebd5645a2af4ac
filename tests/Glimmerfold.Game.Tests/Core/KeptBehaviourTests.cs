using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>
/// Behaviour that looks odd but is the game's as designed: callers and tooling rely on it, so a change to any of
/// these must be a decision, not an accident.
/// </summary>
[Collection("Runtime")]
public sealed class KeptBehaviourTests
{
    [Fact]
    public void The_economy_clock_counts_from_the_zero_date_until_a_time_server_answers()
    {
        using var game = new CodeGame(withGameManager: true);
        game.Host.StepSeconds(2f);

        var now = game.Game!.CurrTime;

        Assert.Equal(1, now.Year);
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
        Assert.NotSame(before, after);
        Assert.Equal(1, game.LoadedCount("Menu"));
    }

    [Fact]
    public void The_missing_component_warning_names_the_type_as_the_letter_T()
    {
        using var game = new CodeGame();
        var target = game.Runtime.CreateObject("Empty");

        Assert.Null(Utilities.GetComponentInTarget<SceneController>(target));

        Assert.Contains("No T found in Empty", game.Host.Log.Warnings);
    }
}
