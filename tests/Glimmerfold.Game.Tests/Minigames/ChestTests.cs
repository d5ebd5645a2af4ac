/*
 * Checks the chest minigame, from its plain helpers for shuffling and pick texts up to whole
 * visits on a booted game, one of them against a token server started by the test. Most visits go
 * through OpenChests, which boots the game, lets the test change the RandomChestManager, and only
 * then opens the screen and waits until the chests are closed. Rewards builds the reward lists,
 * usually five of one kind, so that the shuffle cannot change what a clicked chest holds. Payouts
 * are checked as differences in Coins, read before and after a pick. The managers are reached
 * through static Instance properties, so a game must be booted before they are used.
 */
using System.Diagnostics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tokens;
using Glimmerfold.TokenServer;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Minigames;

public sealed class ChestTests
{
    private const string Scene = SceneNames.ChestScene;

    public ChestTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    public void Every_shuffle_is_a_permutation_and_every_entry_can_end_anywhere(int count)
    {
        // Indexed by entry, then by the position it ended at. With eight entries an even shuffle
        // puts each one in a given place about 50 times in 400 seeds, so a cell that stays false
        // points to a biased shuffle, not to bad luck.
        var seen = new bool[count, count];
        for (var seed = 0; seed < 400; seed++)
        {
            var list = Enumerable.Range(0, count).ToList();
            var same = Utilities.RandomizeList(list, new GameRandom(seed));

            // The list is shuffled in place and returned, so callers may use either reference.
            Assert.Same(list, same);
            // Sorting must give back 0 to count - 1, which rules out lost and doubled entries
            // alike.
            Assert.Equal(Enumerable.Range(0, count), list.Order());
            for (var at = 0; at < count; at++)
            {
                seen[list[at], at] = true;
            }
        }

        // Walks the square as one range: with a count of 5, i = 13 stands for entry 2 at position
        // 3.
        Assert.All(Enumerable.Range(0, count * count), i => Assert.True(seen[i / count, i % count], $"{i / count} never reached {i % count}"));
    }

    /// <summary>
    /// One pick drops the plural, and zero and negative counts share one text, so a count below
    /// zero never reaches the player as a number.
    /// </summary>
    [Theory]
    [InlineData(3, "You have 3 picks")]
    [InlineData(2, "You have 2 picks")]
    [InlineData(1, "You have 1 pick")]
    [InlineData(0, "No picks remaining")]
    [InlineData(-1, "No picks remaining")]
    public void The_pick_text_names_what_is_left(int picks, string expected) =>
        Assert.Equal(expected, ChestSceneController.PickText(picks));

    /// <summary>
    /// The cases in turn: 3 - 1 gives 2; 0 - 1 is held at 0; 2 + 5 is cut to the capacity of 3; and
    /// with a capacity of 0 there is no upper limit, so 2 + 5 stays 7.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 3, 2)]
    [InlineData(0, -1, 3, 0)]
    [InlineData(2, 5, 3, 3)]
    [InlineData(2, 5, 0, 7)]
    public void Picks_never_go_below_zero_nor_past_the_capacity(int current, int delta, int capacity, int expected)
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var chests = RandomChestManager.Instance!;
        chests.maxPickAttempt = capacity;
        chests.currPickCount = current;
        var raised = new List<int>();
        // The event must come exactly once and carry the limited value, even in the second case,
        // where the count stays at 0.
        RandomChestManager.UpdatedPick.Add(raised.Add);

        chests.IncrementPick(delta);

        Assert.Equal(expected, chests.CurrPickCount);
        Assert.Equal([expected], raised);
    }

    [Fact]
    public void Three_picks_count_down_and_the_last_one_closes_the_visit()
    {
        // Five coin chests keep the visit away from the jackpot path, whatever order they are
        // dealt in.
        using var game = OpenChests(m => m.chestRewards = Rewards("coins", "coins", "coins", "coins", "coins"));
        var pickText = game.Find<Text>(Scene, "Canvas/PickCount");
        Assert.Equal("You have 3 picks", pickText.text);
        // The amounts are drawn at random, so the expected balance is this starting value plus
        // each chest's own RewardAmount.
        var coins = Coins;
        var paid = 0;

        foreach (var (chest, after) in new[] { (1, "You have 2 picks"), (2, "You have 1 pick"), (3, "No picks remaining") })
        {
            var button = game.Find<ChestButton>(Scene, "Canvas/Chest" + chest);
            game.Click(Scene + ":Canvas/Chest" + chest);
            // Read before the wait for the prompt: the pick is used up by the click, not by the
            // reward appearing later.
            Assert.Equal(after, pickText.text);
            Assert.True(button.Revealed && button.WasPicked);
            Assert.True(game.Host.StepUntil(() => Prompt(game).ActiveSelf, 3f));
            paid += button.RewardAmount;
            Assert.Equal(coins + paid, Coins);
            Assert.True(game.Runtime.FindObject(Scene + ":Canvas/Chest" + chest + "/Claimed")!.ActiveSelf);
            // The last chest brings a different prompt, so it is left open here and checked after
            // the loop.
            if (chest < 3)
            {
                // Without an ad network the prompt neither asks for a video nor offers one.
                Assert.Equal("Open another chest?", game.Find<Text>(Scene, "Canvas/RetryPrompt/Panel/Content").text);
                Assert.False(game.Runtime.FindObject(Scene + ":Canvas/RetryPrompt/Panel/AdButton")!.ActiveSelf);
                // Chests are opened in the order 1, 2, 3, so the chest number is also the number
                // of picks used: after chest 1, two remain.
                Assert.Equal("Remaining Chests to Open: " + (3 - chest), game.Find<Text>(Scene, "Canvas/RetryPrompt/Panel/Remaining").text);
                game.Click(Scene + ":Canvas/RetryPrompt/Panel/PickAgainButton");
                Assert.False(Prompt(game).ActiveSelf);
            }
        }

        Assert.Equal("You opened all the chests", game.Find<Text>(Scene, "Canvas/RetryPrompt/Panel/Content").text);
        Assert.False(game.Runtime.FindObject(Scene + ":Canvas/RetryPrompt/Panel/AdButton")!.ActiveSelf);
        Assert.True(game.Runtime.FindObject(Scene + ":Canvas/RetryPrompt/Panel/BackMainButton")!.ActiveSelf);
        Assert.Equal("Return to Game", game.Find<Text>(Scene, "Canvas/RetryPrompt/Panel/CancelButton/Label").text);
        // One line for each opened chest; a doubled log call would show up here.
        Assert.Equal(3, game.Log.Lines.Count(l => l.Message == "Logged openChest"));

        var exited = 0;
        RandomChestManager.ExitedScene.Add(() => exited++);
        game.Click(Scene + ":Canvas/RetryPrompt/Panel/BackMainButton");
        Assert.True(game.StepUntilLoaded(SceneNames.MainMenu));
        Assert.Equal(1, exited);
        Assert.True(game.Log.Contains("Logged endRun chests 3"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_no_picks_left_a_chest_opens_only_when_video_picks_are_off(bool videoPicks, bool opens)
    {
        using var game = OpenChests(m => m.canChestAdReveal = videoPicks);
        RandomChestManager.Instance!.currPickCount = 0;
        var chest = game.Find<ChestButton>(Scene, "Canvas/Chest1");

        game.Click(Scene + ":Canvas/Chest1");

        Assert.Equal(opens, chest.Revealed);
        // A chest opened without picks must not take the count to -1.
        Assert.Equal(0, RandomChestManager.Instance.CurrPickCount);
        var controller = game.Find<ChestSceneController>(Scene, "ChestController");
        // A refused chest stays closed but is remembered as the selected one, while an opened
        // chest leaves no selection behind.
        Assert.Equal(opens ? null : chest, controller.selectedChest);
        if (!opens)
        {
            Assert.Equal(ChestSceneController.AdNotReadyText, game.Find<Text>(Scene, "Canvas/RetryPrompt/Panel/AdButton/Label").text);
        }
    }

    [Fact]
    public void A_token_chest_whose_odds_draw_coins_pays_forty_to_forty_nine_coins_and_is_no_jackpot()
    {
        using var game = OpenChests(m =>
        {
            // All five chests hold tokens, so Chest2 is a token chest wherever the shuffle puts
            // things, and the only jackpot chance names coins.
            m.chestRewards = Rewards("zrb", "zrb", "zrb", "zrb", "zrb");
            m.jackpotChances = [new GameRewardServerData("coins", 50, 40, 1)];
        });
        var coins = Coins;

        game.Click(Scene + ":Canvas/Chest2");
        Assert.True(game.Host.StepUntil(() => Prompt(game).ActiveSelf, 4f));

        Assert.InRange(Coins - coins, 40, 49);
        // The chest's own reward is swapped for the coin one, so what it shows afterwards agrees
        // with what it paid.
        Assert.Equal("alternate", game.Find<ChestButton>(Scene, "Canvas/Chest2").Reward!.id);
        Assert.False(game.Scenes.IsSceneOpen(SceneNames.MessagePopup));
        Assert.False(game.Runtime.FindObject(Scene + ":Canvas/TokenPanel")!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_token_chest_the_service_cannot_pay_draws_its_alternative_from_the_whole_range_both_ends_included(bool top)
    {
        using var game = OpenChests(m =>
        {
            m.chestRewards = Rewards("zrb", "zrb", "zrb", "zrb", "zrb");
            m.jackpotChances = [new GameRewardServerData("zrb", 1, 1, 1)];
            ZRBManager.Instance!.testNoZRB = true; // the service answers with an empty budget
        });
        var alternative = RandomChestManager.Instance!.ZRBAlternativeReward;
        // Guards the test itself: if both ends were equal, the two cases would expect the same
        // amount and prove nothing about the range.
        Assert.True(alternative.minAmount < alternative.maxAmount);
        var coins = Coins;

        // Every draw from here on lands on one end of its range.
        game.Runtime.Random.UseSource(new EndOfRange(top));
        // The random source was replaced only after the deal, so the shuffle ran on the normal one
        // and the draws from this click on are the extreme ones.
        game.Click(Scene + ":Canvas/Chest3");
        Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup, limitSeconds: 4f));

        Assert.Equal(top ? alternative.maxAmount : alternative.minAmount, Coins - coins);
        Assert.Empty(game.Log.Errors);
    }

    [Theory]
    [InlineData(5000, false)]
    [InlineData(100_000, true)]
    public async Task A_token_chest_asks_the_service_first_and_pays_tokens_only_above_its_threshold(double budget, bool tokens)
    {
        // A folder of its own for each run, so no ledger or balance is left over from another.
        var folder = Path.Combine(Path.GetTempPath(), "glimmerfold-chest-tokens-" + Guid.NewGuid().ToString("N"));
        await using var server = await TokenServerApp.StartAsync(new TokenServerOptions { DataDirectory = folder, InitialBudget = budget });
        try
        {
            using var game = OpenChests(m =>
            {
                m.chestRewards = Rewards("zrb", "zrb", "zrb", "zrb", "zrb");
                m.jackpotChances = [new GameRewardServerData("zrb", 1, 1, 1)];
                // All of this is set between boot and the opening of the screen: the managers
                // exist by then, and no chest has yet been picked.
                GameManager.Instance!.dontContactServer = false;
                var zrb = ZRBManager.Instance!;
                // A Uri without a path prints with a trailing slash, which would be doubled if a
                // path starting with one were appended.
                zrb.liveUrl = server.Address.ToString().TrimEnd('/');
                zrb.livePartnerKey = server.Credentials.PartnerKey;
                zrb.liveClientSecret = server.Credentials.ClientSecret;
                zrb.liveAppID = server.Credentials.AppId;
            });
            var coins = Coins;

            game.Click(Scene + ":Canvas/Chest4");
            Assert.True(game.StepUntilAnswered(() => game.Scenes.IsSceneOpen(SceneNames.MessagePopup)));

            // The jackpot was decided at the pick: popup and a fresh deal with full picks either way. The popup
            // shows what the jackpot paid: its own picture of the chest and the token, or the coin in its place.
            Assert.Equal(RandomChestManager.Instance!.MaxPickAttempt, RandomChestManager.Instance.CurrPickCount);
            // A scene can count as open before its contents are there, so this second wait comes
            // before the icon is read.
            Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup));
            Assert.Same(
                GameManager.Instance!.GetIcon(tokens ? ChestSceneController.JackpotIcon : EconomyIconIds.Coin),
                game.Find<Image>(SceneNames.MessagePopup, "Canvas/Panel/Icon").sprite);
            // Chest4 was opened a moment ago, so finding it closed with the rest shows that a new
            // deal has replaced the old one.
            Assert.All(Enumerable.Range(1, 5), i => Assert.False(game.Find<ChestButton>(Scene, "Canvas/Chest" + i).Revealed));
            var panel = game.Find<ChestZRBController>(Scene, "Canvas/TokenPanel");
            Assert.Equal(tokens, panel.GameObject.ActiveSelf);
            if (tokens)
            {
                Assert.Equal(coins, Coins);
                Assert.InRange(panel.zrbToSend, 1, 2);
                // Copied before the keep click, so the saved amount is compared with what was won
                // even if keeping it changes the panel's field.
                var won = panel.zrbToSend;

                // The jackpot's message covers the panel until it is dismissed.
                Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup));
                game.Click("MessagePopup:Canvas/Panel/OkButton");
                Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup, loaded: false));
                game.Click(Scene + ":Canvas/TokenPanel/LoggedOutDisplay/KeepButton");
                Assert.Equal(won, ZRBManager.Instance!.SavedZRB);
                game.Host.StepFrames(2);
                Assert.False(panel.GameObject.ActiveSelf); // kept: the panel goes, as the wheel's does
            }
            else
            {
                Assert.InRange(Coins - coins, 25, 50);
            }

            // A chest never pays the service itself: won tokens wait, unclaimed, for the account screen.
            Assert.Empty(server.Store.Ledger());
            // Exact comparison of doubles works here because nothing has been booked, so the
            // balance is still the very number passed in.
            Assert.Equal(budget, server.Store.Balance());
        }
        finally
        {
            try
            {
                // The server is declared outside the try block and is disposed only after this
                // runs, so it may still hold files open. The IOException is swallowed because a
                // leftover temporary folder must not fail the test or hide its real failure.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void The_refill_timer_gives_full_picks_and_a_new_deal_when_it_runs_out()
    {
        using var game = OpenChests();
        var chests = RandomChestManager.Instance!;
        var controller = game.Find<ChestSceneController>(Scene, "ChestController");
        var timer = game.Find<Text>(Scene, "Canvas/ResetTimer");
        Assert.True(timer.GameObject.ActiveSelf);
        // Opening the screen has already used some seconds of the minute, so anything from 50 to
        // 59 seconds is accepted.
        Assert.Matches(@"^00:00:5\d$", timer.text);

        game.Click(Scene + ":Canvas/Chest1");
        Assert.True(game.Host.StepUntil(() => Prompt(game).ActiveSelf, 3f));
        Assert.Equal(2, chests.CurrPickCount);

        // Despite its name, loaded holds a point in time: the next refill, as the comparison with
        // the saved value below shows. A refill moves it forward, which is how the wait notices
        // one; the limit of 61 seconds leaves a little room beyond the full minute.
        var before = controller.loaded;
        Assert.True(game.Host.StepUntil(() => controller.loaded > before, 61f));
        Assert.Equal(3, chests.CurrPickCount);
        Assert.False(game.Find<ChestButton>(Scene, "Canvas/Chest1").Revealed);
        Assert.True(SaveManager.TryLoadOrKeepAside<DateTime>(SaveKeys.ChestReset, out var next) && next == controller.loaded);
        // The new refill lies nearly a whole minute ahead, so the timer was restarted and not just
        // saved again with its old value.
        Assert.True(next > CountdownText.Now.AddSeconds(50));
    }

    [Fact]
    public void A_reset_time_of_zero_switches_the_timer_off_and_deletes_the_saved_refill_time()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var chests = RandomChestManager.Instance!;
        // Booting alone has already written the file. Without this check, its absence at the end
        // would not prove that it was deleted.
        Assert.True(SaveManager.HasFile(SaveKeys.ChestReset));
        chests.resetTimerMins = 0;

        game.Scenes.OpenSceneAsync(Scene, true);
        Assert.True(game.StepUntilLoaded(Scene));
        game.Host.StepFrames(2);

        Assert.False(SaveManager.HasFile(SaveKeys.ChestReset));
        Assert.False(game.Runtime.FindObject(Scene + ":Canvas/ResetTimer")!.ActiveSelf);
        Assert.Contains(game.Log.Warnings, w => w.Contains("Reset timer is 0 or less", StringComparison.Ordinal));
    }

    [Fact]
    public void The_screen_shows_every_reward_face_up_before_it_closes_and_deals_them()
    {
        // OpenChests cannot be used here: it steps past the moment in which the rewards lie face
        // up.
        using var game = new GameTestHost();
        game.BootToMenu();
        game.Scenes.OpenSceneAsync(Scene, true);
        Assert.True(game.StepUntilLoaded(Scene));
        game.Host.StepFrames(2);
        var chests = Enumerable.Range(1, 5).Select(i => game.Find<ChestButton>(Scene, "Canvas/Chest" + i)).ToList();
        var rewards = RandomChestManager.Instance!.chestRewards;

        Assert.All(chests, c => Assert.True(c.Revealed));
        // Face up, the rewards stand in the manager's own order, so the sequences are compared as
        // they are. After the deal both sides are sorted, since the shuffle may move the rewards
        // but must not change them.
        Assert.Equal(rewards.Select(r => r.id), chests.Select(c => c.Reward!.id));
        Assert.All(chests, c => Assert.NotEqual(string.Empty, c.chestText!.text));

        game.Host.StepSeconds(3.2f);
        Assert.All(chests, c => Assert.False(c.Revealed));
        Assert.All(chests, c => Assert.Equal(string.Empty, c.chestText!.text));
        Assert.Equal(rewards.Select(r => r.id).Order(), chests.Select(c => c.Reward!.id).Order());
    }

    /// <summary>Raw draws at the bottom or the top of every range: a real draw of exactly 0 or exactly 1.</summary>
    private sealed class EndOfRange(bool top) : Random
    {
        /// <summary>
        /// The upper bound of Next is exclusive, so the top draw is maxValue - 1: Next(10, 21)
        /// gives 20. Math.Max covers an empty range such as Next(5, 5), which must return 5, not 4.
        /// </summary>
        public override int Next(int minValue, int maxValue) => top ? Math.Max(minValue, maxValue - 1) : minValue;

        /// <summary>
        /// NextDouble has to stay below 1, so the top is the largest double under it; narrowed to
        /// float, this rounds to exactly 1.
        /// </summary>
        public override double NextDouble() => top ? Math.BitDecrement(1.0) : 0.0;
    }

    /// <summary>
    /// Reads the live balance on each use, so a test has to store it before a pick to measure what
    /// was paid.
    /// </summary>
    private static int Coins => CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins);

    [Fact]
    public void Where_an_ad_network_is_configured_the_prompt_offers_a_video_pick_that_is_locked_while_no_ad_is_ready()
    {
        // The ad set-up goes in as the host's configuration, before the boot, unlike the chest
        // data, which is changed after it.
        using var game = OpenChests(m => m.chestRewards = Rewards("coins", "coins", "coins", "coins", "coins"), AdOffers.On);

        game.Click(Scene + ":Canvas/Chest1");
        Assert.True(game.Host.StepUntil(() => Prompt(game).ActiveSelf, 3f));

        Assert.Equal("You didnt get the jackpot. Watch an ad to retry?", game.Find<Text>(Scene, "Canvas/RetryPrompt/Panel/Content").text);
        Assert.True(game.Runtime.FindObject(Scene + ":Canvas/RetryPrompt/Panel/AdButton")!.ActiveSelf);
        // The offer is visible but locked: being active and being clickable are separate states.
        Assert.False(game.Find<Button>(Scene, "Canvas/RetryPrompt/Panel/AdButton").interactable);
        Assert.Equal("Ad not ready", game.Find<Text>(Scene, "Canvas/RetryPrompt/Panel/AdButton/Label").text);
    }

    /// <summary>
    /// Finds the prompt even while it is inactive, which the tests rely on when they wait for
    /// ActiveSelf to become true.
    /// </summary>
    private static Engine.Core.GameObject Prompt(GameTestHost game) => game.Runtime.FindObject(Scene + ":Canvas/RetryPrompt")!;

    /// <summary>
    /// The index goes into the first argument and the amounts, so equal keys still give distinct
    /// rewards: "coins" in third place becomes "coins2" with 12 and 22. Keys equal to TokenKey get
    /// the small amounts 1 and 3 at any position.
    /// </summary>
    private static List<GameRewardData> Rewards(params string[] keys) =>
        keys.Select((k, i) => k == RandomChestManager.TokenKey ? new GameRewardData(k + i, k, 1, 3) : new GameRewardData(k + i, k, 10 + i, 20 + i)).ToList();

    /// <summary>Boots, lets the test set the chest designer data, opens the screen and waits for the deal.</summary>
    private static GameTestHost OpenChests(Action<RandomChestManager>? setUp = null, Action<Engine.Core.Runtime>? configure = null)
    {
        var game = new GameTestHost(configure: configure);
        game.BootToMenu();
        // Runs after the boot, which provides the manager, and before the screen opens and deals
        // from chestRewards.
        setUp?.Invoke(RandomChestManager.Instance!);
        game.Scenes.OpenSceneAsync(Scene, true);
        Assert.True(game.StepUntilLoaded(Scene));
        // Outlasts the time in which the rewards lie face up; a click before that would not meet a
        // closed, dealt chest.
        game.Host.StepSeconds(3.2f);
        // The caller owns the running game and has to dispose it.
        return game;
    }
}
