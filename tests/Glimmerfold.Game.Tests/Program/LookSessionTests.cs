using Glimmerfold.Engine.Platform;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>
/// What a new player saw on the run's HUD, at the reward moments and in the layout of the screens, replayed headless
/// by input scripts with a fixed seed: each script's expectations held the fault it was written against.
/// </summary>
[Collection("Runtime")]
public sealed class LookSessionTests
{
    [Fact]
    public void The_runs_hud_says_each_thing_once_and_a_paid_continue_leaves_the_coins_the_run_earned()
    {
        // Endless mode has no goal: the score stands alone with the best score; the streak pops and is gone
        // within a second; the coin pill keeps what the run caught although the continue cost 100.
        Play("GameScene", 3,
            "3.0 click GameScene:TapArea",
            "9.6 expect-text GameScene:LevelCanvas/Hud/ScoreText 5",
            "9.6 expect-inactive GameScene:LevelCanvas/Hud/ScoreBar",
            "9.6 expect-text GameScene:LevelCanvas/Hud/Best 5",
            "9.6 expect-text GameScene:LevelCanvas/Hud/Best/Caption Best",
            "9.6 expect-text GameScene:LevelCanvas/Streak/StreakText \"Streak 5\"",
            "10.6 expect-text GameScene:LevelCanvas/Streak/StreakText \"\"",
            "29.0 expect-open Continue",
            "29.2 click Continue:ContinueButton",
            "30.0 expect-closed Continue",
            "30.5 expect-text GameScene:LevelCanvas/Hud/CoinEarnings/Count 5");

        // A level has its goal beside the score, and the shield bar goes by its own picture, not the score's numbers.
        Play("Level1", 5,
            "3.0 click Level1:TapArea",
            "10.0 expect-text Level1:LevelCanvas/Hud/ScoreText 10/100",
            "10.0 expect-active Level1:LevelCanvas/Hud/ScoreBar",
            "10.0 expect-inactive Level1:LevelCanvas/Hud/Best",
            "10.0 expect-sprite Level1:RunBars/Power/Icon icons/shield",
            "10.0 expect-text Level1:RunBars/Power/Label Shield");
    }

    [Fact]
    public void Reward_moments_show_chests_as_chests_the_jackpots_own_icon_a_countdown_ring_and_no_ad_offer_that_cannot_be_taken()
    {
        // With this seed the first chest holds the tokens: it lifts its lid, stands open, and the jackpot follows.
        Play("ChestScene", 5,
            "6.4 expect-sprite ChestScene:Canvas/Chest1/Art chests/closed",
            "6.5 click ChestScene:Canvas/Chest1",
            "6.55 expect-sprite ChestScene:Canvas/Chest1/Art chests/opening",
            "7.0 expect-sprite ChestScene:Canvas/Chest1/Art chests/open",
            "7.0 expect-sprite ChestScene:Canvas/Chest1/Icon icons/zrb",
            "10.0 expect-open MessagePopup",
            "10.0 expect-text MessagePopup:Canvas/Panel/Header Jackpot",
            "10.0 expect-sprite MessagePopup:Canvas/Panel/Icon icons/jackpot");

        Play("GameScene", 3,
            "3.0 click GameScene:TapArea",
            "29.0 expect-open Continue",
            "29.0 expect-sprite Continue:Canvas/Panel/ContinuePanel/Timer/Ring ui/ring");

        // The wheel's prize: without an ad network no "Double" that no video can pay for; with the test setting it
        // is there, locked, saying why.
        Play("SpinWheelScene", 1,
            "3.5 click SpinWheelScene:Canvas/SpinButton",
            "14.0 expect-active SpinWheelScene:Canvas/ClaimDisplay",
            "14.0 expect-inactive SpinWheelScene:Canvas/ClaimDisplay/Card/DoubleButton");
        Play("SpinWheelScene", 1, AdOffersOn,
            "3.5 click SpinWheelScene:Canvas/SpinButton",
            "14.0 expect-active SpinWheelScene:Canvas/ClaimDisplay/Card/DoubleButton",
            "14.0 expect-text SpinWheelScene:Canvas/ClaimDisplay/Card/DoubleButton/Label \"No ad available\"");
    }

    [Fact]
    public void Every_screen_keeps_its_widgets_inside_the_safe_margins_and_apart_where_they_were_seen_crowding()
    {
        // The hammer's miss that almost rang the bell: its bubble beside the tower, the tower's marks inside the column.
        Play("HammerScene", 2,
            "4.0 click HammerScene:Canvas/SwingButton",
            "6.0 expect-text HammerScene:Canvas/Feedback/Text \"Almost rang it\"",
            "6.0 expect-contained HammerScene:Canvas/Tower/Column",
            "6.0 expect-apart HammerScene:Canvas/Feedback HammerScene:Canvas/Tower",
            "6.0 expect-in-margins HammerScene");

        Play("SpinWheelScene", 1, "3.0 expect-in-margins SpinWheelScene");

        // A level with the frenzy bar open, in the middle of its run.
        Play("Level4", 1,
            "3.0 click Level4:TapArea",
            "8.0 expect-active Level4:RunBars/Frenzy",
            "8.0 expect-in-margins Level4");

        // The game-over panel: its stars stand apart from the score.
        Play("GameScene", 3,
            "3.0 click GameScene:TapArea",
            "29.0 expect-open Continue",
            "29.2 click Continue:DeclineButton",
            "30.0 expect-active Continue:GameOverPanel",
            "30.0 expect-apart Continue:Canvas/Panel/GameOverPanel/Stars/Slot1 Continue:Canvas/Panel/GameOverPanel/Score",
            "30.0 expect-apart Continue:Canvas/Panel/GameOverPanel/Stars/Slot2 Continue:Canvas/Panel/GameOverPanel/Score",
            "30.0 expect-apart Continue:Canvas/Panel/GameOverPanel/Stars/Slot3 Continue:Canvas/Panel/GameOverPanel/Score",
            "30.0 expect-in-margins Continue");

        // The chest token panel: a scrim over the chest screen, and its Close on its card.
        Play("ChestScene", 5,
            "6.5 click ChestScene:Canvas/Chest1",
            "10.0 click MessagePopup:Canvas/Panel/OkButton",
            "11.0 expect-active ChestScene:Canvas/TokenPanel",
            "11.0 expect-active ChestScene:Canvas/TokenPanel/Scrim",
            "11.0 expect-contained ChestScene:Canvas/TokenPanel",
            "11.0 expect-in-margins ChestScene");
    }

    private static void Play(string scene, int seed, params string[] lines) => Play(scene, seed, null, lines);

    // Each line is "time verb args"; the run ends just after the last one.
    private static void Play(string scene, int seed, Action<string>? prepareData, params string[] lines)
    {
        using var run = new ProgramRun();
        var data = Path.Combine(run.Folder, "data");
        prepareData?.Invoke(data);
        var last = lines.Max(l => float.Parse(l[..l.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture));
        var script = run.Script([.. lines, $"{last + 0.1f:0.0#} quit"]);
        var code = run.Run("--headless", "--scene", scene, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input-script", script, "--status");

        var status = run.Status();
        Assert.Empty(status.GetProperty("failedExpectations").EnumerateArray().Select(f => f.GetString()));
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Equal(0, code);
    }

    // The data folder's own config file turns the test setting on for that run alone.
    private static void AdOffersOn(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, AppConfig.FileName), $$"""{ "{{GamePlatform.AdOffersSetting}}": "true" }""");
    }
}
