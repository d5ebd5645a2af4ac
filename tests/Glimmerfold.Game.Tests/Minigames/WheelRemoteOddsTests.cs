/*
 * Checks how the wheel's jackpot odds react to the remote service in three situations: contact
 * allowed but unanswered, contact forbidden, and an answer applied directly through
 * ApplyServerJackpot. The timing test drives GameTestHost by hand, while the others use
 * WheelTestScreen. In each case the result is read from the records of SpinWheelManager, which
 * start at a chance of 30 for "zrb" and 70 for "coins".
 */
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Minigames;

/// <summary>The remote jackpot odds: a service that never answers must not hold the screen, and no-contact means no request.</summary>
public sealed class WheelRemoteOddsTests
{
    public WheelRemoteOddsTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void With_contact_allowed_and_no_answer_the_spinner_goes_after_two_seconds_and_the_designer_odds_stay()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        // Must be set after the boot and before the scene opens, since the screen asks for the
        // odds as it starts.
        GameManager.Instance!.dontContactServer = false;
        game.Scenes.OpenSceneAsync(WheelTestScreen.Scene, false);
        Assert.True(game.Host.StepUntil(() => game.Runtime.FindObjectOfType<SpinController>() is { } c && c.spinManager is not null, 5f));
        var asked = game.Runtime.Time.RealtimeSinceStartup;
        Assert.True(game.StepUntilLoaded(SceneNames.LoadingSpinnerScene, limitSeconds: 0.5f), "the screen asks for the odds behind the spinner");

        // At most 0.5 seconds have gone by in the wait above, so this reaches 1.9 at the latest
        // and the spinner must still be up.
        game.Host.StepSeconds(1.4f);
        Assert.True(game.IsLoaded(SceneNames.LoadingSpinnerScene));
        Assert.True(game.Host.StepUntil(() => !game.IsLoaded(SceneNames.LoadingSpinnerScene), 1f), "the spinner stayed");
        Assert.InRange(game.Runtime.Time.RealtimeSinceStartup - asked, 2f, 2.5f);

        var manager = SpinWheelManager.Instance!;
        // Giving up is not the same as being answered: the flag stays false although the spinner
        // has gone.
        Assert.False(manager.retrievedServerData);
        Assert.Equal(30f, manager.GetReward("zrb")!.chance);
        Assert.Equal(70f, manager.GetReward("coins")!.chance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Under_the_no_contact_policy_the_odds_count_as_handled_at_once(bool withCallback)
    {
        using var screen = WheelTestScreen.Open();
        var manager = screen.Manager;
        // Cleared first, so that the true found below can only come from this call.
        manager.retrievedServerData = false;
        var answers = new List<bool>();

        manager.GetJackpotServer(withCallback ? answers.Add : null);

        Assert.True(manager.retrievedServerData);
        Assert.Equal(withCallback ? [true] : [], answers);

        // Nothing was asked that could answer or time out later.
        screen.Game.Host.StepSeconds(2.5f);
        // The 2.5 seconds outlast the two-second limit, so a late answer or timeout would have
        // added a second entry by now.
        Assert.Equal(withCallback ? [true] : [], answers);
        Assert.True(manager.retrievedServerData);
    }

    [Fact]
    public void A_remote_answer_updates_known_records_and_ignores_the_rest()
    {
        using var screen = WheelTestScreen.Open();
        var manager = screen.Manager;

        // Only the "zrb" entry matches a record. The unknown id, the entry without an id and the
        // bare number are passed over, and the answer as a whole still counts as applied.
        Assert.True(manager.ApplyServerJackpot("""[{"id":"zrb","minVal":1,"maxVal":9,"chance":5}, {"id":"gems","chance":50}, {"chance":1}, 3]"""));
        Assert.False(manager.ApplyServerJackpot("not json"));
        // Valid JSON, but a single object instead of an array, so it is refused; the values
        // checked below show that neither refusal undid the first answer.
        Assert.False(manager.ApplyServerJackpot("""{"id":"zrb"}"""));

        var zrb = manager.GetReward("zrb")!;
        Assert.Equal((1, 9, 5f), (zrb.minVal, zrb.maxVal, zrb.chance));
        Assert.Equal(70f, manager.GetReward("coins")!.chance);
        Assert.Null(manager.GetReward("gems"));
        Assert.Equal(2, manager.wheelJackpot.Count);
    }
}
