/*
 * Drives the game's own screens against a test token service and compares three views of each
 * reward: what the player is shown, what the manager holds, and what the service's ledger says was
 * paid. Most tests work through a TokenWorld, which joins a game to a service whose requests can
 * be hung or whose answers can be lost; the expiry test boots a bare game host instead. Waits step
 * the game until a popup, spinner or count reaches its expected state, so clicks and waits must
 * keep their order. Restart tests hold the data folders and the clock outside the game, because
 * both must outlive it.
 */
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tests.Minigames;
using Glimmerfold.Game.Tokens;
using Glimmerfold.TokenServer;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Tokens;

/// <summary>
/// What the token client promises about rewards: kept wins survive a restart, nothing is said to be paid that was
/// not, one daily reward a local day, a spinner that Back can end, and a reward whose answer was lost that is
/// neither lost nor paid twice.
/// </summary>
public sealed class TokenRewardTests
{
    /// <summary>
    /// Click and FindObject take a scene name, a colon and the object's path within that scene, so
    /// renaming an object in the scene breaks these strings without a compile error.
    /// </summary>
    private const string ClaimButton = "ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton";
    private const string ClaimSpinner = "ZRBLogin:Canvas/Panel/Spinner";

    /// <summary>
    /// xUnit builds a new instance for each test case, so this hands over the running test's output
    /// before its body starts.
    /// </summary>
    public TokenRewardTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// The same folder and clock serve two hosts in turn, so what the second one knows about wins
    /// can only come from the save. The clock is moved by hand, which lets three days pass at once
    /// and allows exact expiry dates to be compared.
    /// </summary>
    [Fact]
    public void Kept_wins_survive_a_restart_each_with_its_own_expiry_and_the_player_record_keeps_its_format()
    {
        var data = NewFolder("glimmerfold-test-");
        var clock = new TestClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero), TimeSpan.Zero);
        try
        {
            // The block disposes the first host before the second opens the same folder; with both
            // alive this would not be a restart.
            using (var first = Boot(data, clock))
            {
                var zrb = Zrb(first);
                zrb.AddSavedZRB(2);
                clock.Advance(TimeSpan.FromDays(1));
                zrb.AddSavedZRB(5);
                // The unclaimed store is capped: 2 from day 0 plus 5 from day 1 gives 3, so the
                // second win adds only 1. That 1 is what must remain once the first win expires.
                Assert.Equal(3, zrb.SavedZRB);
            }

            using var second = Boot(data, clock);
            var again = Zrb(second);
            Assert.Equal(3, again.SavedZRB);
            Assert.Equal(3, Status(again)["zrbUnclaimed"]);

            // The tokens keep to their own save: the player record holds the balances, the level and the spins only.
            Assert.Matches("^\\{\"coins\":\\d+,\"savedLevel\":\\d+,\"gems\":\\d+,\"hammers\":\\d+,\"spins\":\\d+,\"lastSpinTime\":\"[^\"]+\"\\}$", SaveManager.Store.ReadText(SaveKeys.PlayerData, false));

            // The first win (day 0) is past its three days, the second (day 1) is not.
            clock.Advance(TimeSpan.FromDays(2) + TimeSpan.FromMinutes(1));
            // The clock now stands at day 3 plus one minute. The first win ended at day 3; the
            // second ends at day 4, which is one day minus one minute from now.
            again.CheckSavedZRB();
            Assert.Equal(1, again.SavedZRB);
            Assert.True(second.Log.Contains("Expired ZRB"));
            Assert.Equal(clock.UtcNow.UtcDateTime.AddDays(1) - TimeSpan.FromMinutes(1), again.ExpirationDate);
        }
        finally
        {
            TokenWorld.DeleteFolder(data);
        }
    }

    /// <summary>
    /// Runs the same three reward paths, claim, daily and bank, under two kinds of outage: with
    /// true the policy flag forbids contact, with false the service is stopped. Each path must end
    /// with the no-service popup, a closed spinner and unchanged holdings.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_usable_service_the_daily_the_claim_and_the_bank_say_so_and_change_nothing(bool noContact)
    {
        using var world = new TokenWorld();
        world.LoginFromScreen();
        world.Zrb.AddSavedZRB(2);
        if (noContact)
        {
            world.Game.Game.dontContactServer = true;
        }
        else
        {
            world.Game.Log.Expect("ZRB: ");
            // The stop comes after the login, so the requests below fail for lack of a service and
            // not for lack of an account.
            world.StopServer();
        }

        // The claim screen.
        world.Game.Click(ClaimButton);
        world.WaitFor(() => world.PopupHeader == ZRBManager.NoServiceHeader);
        // The popup and the end of the spinner are waited for separately, since neither one proves
        // the other has happened.
        world.WaitFor(() => !world.Game.Runtime.FindObject(ClaimSpinner)!.ActiveSelf);
        Assert.Equal((2, 0), (world.Zrb.SavedZRB, world.Zrb.UnsettledCount));
        DismissPopup(world);
        world.Game.Scenes.CloseSceneAsync(SceneNames.ZRBLogin);
        Assert.True(world.Game.StepUntilLoaded(SceneNames.ZRBLogin, false));

        // The daily reward.
        OpenPopup(world, SceneNames.DailyLogin);
        world.Game.Click("DailyLogin:Canvas/ClaimButton");
        world.WaitFor(() => world.PopupHeader == ZRBManager.NoServiceHeader);
        // The extra time lets a late scene close or a late state change show up before the checks
        // that nothing happened.
        world.StepFor(0.3);
        Assert.True(world.Game.IsLoaded(SceneNames.DailyLogin));
        Assert.True(world.Zrb.DailyDue);
        // The saved file is read as well as the live flag, because a claim date written too early
        // would block the daily reward after a restart even if DailyDue still looked right now.
        Assert.Equal(string.Empty, SaveManager.LoadFile<ZRBTokenSave>(SaveKeys.UnclaimedZRB)!.lastDaily);
        DismissPopup(world);
        world.Game.Scenes.CloseSceneAsync(SceneNames.DailyLogin);
        Assert.True(world.Game.StepUntilLoaded(SceneNames.DailyLogin, false));

        // The piggy bank.
        var (store, items, currency) = OpenStore(world, 500);
        world.Game.Click("Store:Canvas/Bank/BreakButton");
        world.WaitFor(() => world.PopupHeader == ZRBManager.NoServiceHeader && !store.IsBreaking);
        world.StepFor(0.3);
        Assert.Equal(500, currency.GetCurrency(CurrencyType.Coins));
        Assert.False(items.ClaimedBank);
        Assert.False(world.SpinnerOpen);

        Assert.NotEqual(ZRBLoginController.ClaimedHeader, world.PopupHeader);
        Assert.Equal(0, world.Zrb.UnsettledCount);
        // The ledger is consulted only while the service is still running; in the other case it
        // was stopped before the first claim.
        if (noContact)
        {
            Assert.Empty(world.Server.Store.Ledger());
        }
    }

    /// <summary>
    /// Follows the local date through a claim, a restart and the next midnight. The clock starts at
    /// 01:00 local time on 2 March, so the next reward is due 23 hours later, although midnight in
    /// UTC is only one hour away.
    /// </summary>
    [Fact]
    public void One_daily_reward_per_local_calendar_day_survives_a_restart_and_the_menu_shows_when_the_next_is_due()
    {
        var gameData = NewFolder("glimmerfold-test-");
        var serverData = NewFolder("glimmerfold-tokens-");

        // 23:00 UTC is 01:00 of the next day at UTC+2: the day that counts is the local one.
        var clock = new TestClock(new DateTimeOffset(2026, 3, 1, 23, 0, 0, TimeSpan.Zero), TimeSpan.FromHours(2));
        try
        {
            // Both the game's and the service's folders are given, so the second world sees the
            // saved claim as well as the ledger entry it led to; the final count of 2 depends on
            // that first entry.
            using (var first = new TokenWorld(gameDataDirectory: gameData, serverDirectory: serverData, clock: clock))
            {
                first.LoginFromScreen();
                CloseAccountScreen(first);
                Assert.True(MenuObject(first, "Canvas/DailyButton/DailyBadge").ActiveSelf);
                ClaimDaily(first);
                first.WaitFor(() => first.PopupHeader == ZRBLoginController.ClaimedHeader);
                Assert.Equal([5d], first.Server.Store.Ledger().Select(e => e.Amount));

                first.StepFor(0.2);
                Assert.False(MenuObject(first, "Canvas/DailyButton/DailyBadge").ActiveSelf);
                // From 01:00 to local midnight is 23 hours. The text can be compared exactly
                // because this test moves the clock only through Advance.
                Assert.Equal("23:00:00", first.Game.Find<Text>(SceneNames.MainMenu, "Canvas/DailyButton/Label").text);

                DismissPopup(first);
                OpenPopup(first, SceneNames.DailyLogin);
                Assert.False(first.Game.Find<Button>(SceneNames.DailyLogin, "Canvas/ClaimButton").interactable);
                Assert.Equal("Next reward in 23:00:00", first.Game.Find<Text>(SceneNames.DailyLogin, "Canvas/NextText").text);
                var refused = new List<(ZRBServerResponse, string)>();
                // The button is already disabled, so the manager is called directly to prove that
                // it refuses by itself. The list also shows that the callback ran exactly once.
                first.Zrb.ClaimDailyReward((s, m) => refused.Add((s, m)));
                first.StepFor(0.3);
                Assert.Equal([(ZRBServerResponse.Failed, ZRBManager.AlreadyClaimedError)], refused);
                Assert.Single(first.Server.Store.Ledger());
            }

            using var second = new TokenWorld(gameDataDirectory: gameData, serverDirectory: serverData, clock: clock);
            second.LoginFromScreen();
            CloseAccountScreen(second);

            // A new UTC day, the same local one: still claimed.
            clock.Advance(TimeSpan.FromHours(22));
            // 23:00 UTC plus 22 hours is 21:00 UTC, or 23:00 local time on the same 2 March, so
            // one hour remains.
            Assert.False(second.Zrb.DailyDue);
            Assert.Equal(TimeSpan.FromHours(1), second.Zrb.UntilNextDaily);

            // One second past local midnight, so the check does not sit on the boundary itself.
            clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
            second.StepFor(0.2);
            Assert.True(second.Zrb.DailyDue);
            Assert.True(MenuObject(second, "Canvas/DailyButton/DailyBadge").ActiveSelf);
            Assert.Equal("Daily", second.Game.Find<Text>(SceneNames.MainMenu, "Canvas/DailyButton/Label").text);
            ClaimDaily(second);
            second.WaitFor(() => second.Server.Store.Ledger().Count == 2 && !second.Zrb.DailyDue);
        }
        finally
        {
            TokenWorld.DeleteFolder(gameData);
            TokenWorld.DeleteFolder(serverData);
        }
    }

    /// <summary>
    /// Presses login and then keep on the wheel's panel while the no-contact policy is on. The
    /// login cannot succeed, yet it must not leave the loading spinner covering the panel, and the
    /// win must still be kept.
    /// </summary>
    [Fact]
    public void The_wheel_panels_login_under_the_shipped_settings_closes_its_spinner_and_keep_still_answers()
    {
        using var screen = WheelTestScreen.Open();
        var game = screen.Game;
        Assert.True(GameManager.DontContactServer);
        // Any spinner left from opening the screen has to be gone first, or the later checks could
        // not tell it from the login's own.
        Assert.True(game.StepUntilLoaded(SceneNames.LoadingSpinnerScene, loaded: false, limitSeconds: 3f));
        var panel = game.Find<SpinZRBController>(WheelTestScreen.Scene, "Canvas/SpinZRBPanel");
        panel.GameObject.SetActive(true);
        panel.Initialize(new GameRewardServerData("zrb", 3, 2, 1));
        game.Host.StepFrames(2);

        game.Click(WheelTestScreen.Scene + ":Canvas/SpinZRBPanel/ZrbDisplay/LoggedOutDisplay/LoginButton");
        Assert.True(game.StepUntilLoaded(SceneNames.LoadingSpinnerScene, loaded: false, limitSeconds: 1f));
        // The wait above also passes if the spinner has not opened yet, so another second is
        // stepped and the scene is checked again.
        game.Host.StepSeconds(1f);
        Assert.False(game.IsLoaded(SceneNames.LoadingSpinnerScene));

        // The amount is drawn when the panel is initialized, so it is read back here, before the
        // keep button hides the panel.
        var won = panel.amountToGive;
        game.Click(WheelTestScreen.Scene + ":Canvas/SpinZRBPanel/ZrbDisplay/LoggedOutDisplay/KeepButton");
        Assert.Equal(won, ZRBManager.Live!.SavedZRB);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Hangs one request for each of the four spinners and presses Escape. Each time the spinner
    /// must close while the screen beneath stays open, and no win, daily reward or coin may be
    /// lost.
    /// </summary>
    [Fact]
    public void Back_while_a_token_spinner_is_up_only_ends_the_request_it_waits_on()
    {
        // The timeouts are long so that Back, and not an expiring request, is what ends each
        // spinner.
        using var world = new TokenWorld(loginTimeout: 60, rewardTimeout: 60);

        // The login's spinner, over the account screen.
        world.SetFault("login", FaultKind.Hang);
        world.OpenAccountScreen();
        world.Game.Click("ZRBLogin:Canvas/Panel/LoginButton");
        world.WaitFor(() => world.SpinnerOpen);
        world.Game.Host.StepFrames(2);
        world.Game.PressKey(Key.Escape);
        world.WaitFor(() => !world.SpinnerOpen);
        // If the same key press also reached the screen below, that screen would close during this
        // time and the next check would fail.
        world.StepFor(0.3);
        Assert.True(world.Game.IsLoaded(SceneNames.ZRBLogin));
        Assert.False(world.Zrb.LoggedIn);
        Assert.Null(world.PopupHeader);

        // The claim's spinner, on the account screen.
        world.Server.Faults.Clear();
        world.LoginFromScreen();
        world.Zrb.AddSavedZRB(2);
        // The fault stays set for the rest of the test, so the claim, the daily and the bank all
        // stall on the balance request, before any reward is sent.
        world.SetFault("balance", FaultKind.Hang);
        world.Game.Click(ClaimButton);
        world.WaitFor(() => world.Game.Runtime.FindObject(ClaimSpinner)!.ActiveSelf);
        world.Game.Host.StepFrames(2);
        world.Game.PressKey(Key.Escape);
        world.WaitFor(() => !world.Game.Runtime.FindObject(ClaimSpinner)!.ActiveSelf);
        world.StepFor(0.3);
        Assert.True(world.Game.IsLoaded(SceneNames.ZRBLogin));
        Assert.Equal(2, world.Zrb.SavedZRB);
        CloseAccountScreen(world);

        // The daily reward's spinner (the daily asks for the budget first).
        OpenPopup(world, SceneNames.DailyLogin);
        world.Game.Click("DailyLogin:Canvas/ClaimButton");
        world.WaitFor(() => world.Game.Runtime.FindObject("DailyLogin:Canvas/Spinner")!.ActiveSelf);
        world.Game.Host.StepFrames(2);
        world.Game.PressKey(Key.Escape);
        world.WaitFor(() => !world.Game.Runtime.FindObject("DailyLogin:Canvas/Spinner")!.ActiveSelf);
        world.StepFor(0.3);
        Assert.True(world.Game.IsLoaded(SceneNames.DailyLogin));
        Assert.True(world.Zrb.DailyDue);
        world.Game.Scenes.CloseSceneAsync(SceneNames.DailyLogin);
        Assert.True(world.Game.StepUntilLoaded(SceneNames.DailyLogin, false));

        // The bank's spinner.
        var (store, items, currency) = OpenStore(world, 500);
        world.Game.Click("Store:Canvas/Bank/BreakButton");
        world.WaitFor(() => world.SpinnerOpen);
        world.Game.Host.StepFrames(2);
        world.Game.PressKey(Key.Escape);
        world.WaitFor(() => !world.SpinnerOpen && !store.IsBreaking);
        world.StepFor(0.3);
        Assert.True(world.Game.IsLoaded(SceneNames.Store));
        Assert.Equal(500, currency.GetCurrency(CurrencyType.Coins));
        Assert.False(items.ClaimedBank);
        // Covers all the cancelled attempts at once: had any of them gone on to the reward request
        // after Back, an entry would stand here.
        Assert.Empty(world.Server.Store.Ledger());
    }

    /// <summary>
    /// Takes one claim through loss, restart and settlement. The ledger must hold one entry
    /// throughout, while the 3 tokens move from saved to reserved and then to neither.
    /// </summary>
    [Fact]
    public void A_claim_whose_answer_was_lost_after_paying_stays_reserved_over_a_restart_and_settles_without_paying_again()
    {
        var gameData = NewFolder("glimmerfold-test-");
        try
        {
            using var world = new TokenWorld(gameDataDirectory: gameData);
            world.LoginFromScreen();
            world.Game.Log.Expect("ZRB: ");
            world.Zrb.AddSavedZRB(3);
            // From here the requests still reach the service, but its answers are dropped until
            // LoseAnswers is cleared, so the payment happens without the game hearing of it.
            var relay = world.ThroughLossyRelay();
            world.Game.Click(ClaimButton);
            world.WaitFor(() => world.PopupHeader == ZRBManager.UnconfirmedHeader);
            world.WaitFor(() => !world.Game.Runtime.FindObject(ClaimSpinner)!.ActiveSelf);

            // Paid, but the game cannot know: reserved, not claimable, not gone.
            Assert.Single(world.Server.Store.Ledger());
            Assert.Equal((0, 3), (world.Zrb.SavedZRB, world.Zrb.ReservedZRB));
            // The status counts reserved tokens as unclaimed, so the player's 3 do not seem to
            // vanish while the outcome is open.
            Assert.Equal(3, Status(world.Zrb)["zrbUnclaimed"]);
            var lostKey = Assert.Single(world.RelayedRewardKeys());
            Assert.Matches("^[0-9a-f]{32}$", lostKey);

            // After a restart the claim is still reserved; the next answer of the service (the login) repeats it
            // with its own key, and the service answers it without paying again.
            world.RestartGame();
            world.Game.Log.Expect("ZRB: ");
            Assert.Equal((0, 3, 1), (world.Zrb.SavedZRB, world.Zrb.ReservedZRB, world.Zrb.UnsettledCount));
            relay.LoseAnswers = false;
            world.LoginFromScreen();
            world.WaitFor(() => world.Zrb.UnsettledCount == 0);
            // Both sends carry the same key. A fresh key on the second would look like a new
            // reward to the service and could be paid again.
            Assert.Equal([lostKey, lostKey], world.RelayedRewardKeys());
            Assert.Single(world.Server.Store.Ledger());
            Assert.Equal((0, 0), (world.Zrb.SavedZRB, world.Zrb.ReservedZRB));
            world.WaitFor(() => world.PopupHeader == ZRBLoginController.ClaimedHeader);

            // Nothing is left to claim.
            DismissPopup(world);
            world.Game.Click(ClaimButton);
            world.StepFor(0.5);
            Assert.Single(world.Server.Store.Ledger());
        }
        finally
        {
            TokenWorld.DeleteFolder(gameData);
        }
    }

    /// <summary>
    /// The day counts as used as soon as the payment is in doubt, yet the claim button must still
    /// work, because pressing it repeats the open attempt instead of starting another.
    /// </summary>
    [Fact]
    public void A_daily_reward_whose_answer_was_lost_is_not_paid_again_and_its_retry_settles_it()
    {
        using var world = new TokenWorld();
        world.LoginFromScreen();
        world.Game.Log.Expect("ZRB: ");
        CloseAccountScreen(world);
        world.ThroughLossyRelay();
        ClaimDaily(world);
        world.WaitFor(() => world.PopupHeader == ZRBManager.UnconfirmedHeader);
        Assert.Single(world.Server.Store.Ledger());
        // Not due and unsettled together mark the state in between: no new reward may be asked
        // for, but the old one still needs its answer.
        Assert.False(world.Zrb.DailyDue);
        Assert.True(world.Zrb.HasUnsettled(ZRBRewardKind.Daily));

        // The claim again, answers arriving now: the same attempt is asked about, and settles as paid.
        world.Relay!.LoseAnswers = false;
        DismissPopup(world);
        world.Game.Click("DailyLogin:Canvas/ClaimButton");
        world.WaitFor(() => world.PopupHeader == ZRBLoginController.ClaimedHeader && !world.Zrb.HasUnsettled(ZRBRewardKind.Daily));
        Assert.Single(world.Server.Store.Ledger());
        Assert.False(world.Zrb.DailyDue);
        var keys = world.RelayedRewardKeys();
        Assert.Equal(2, keys.Count);
        Assert.Equal(keys[0], keys[1]);
    }

    /// <summary>
    /// The bank costs coins, so a lost answer must neither charge early nor charge twice. The price
    /// is taken only when the repeated request is confirmed as paid.
    /// </summary>
    [Fact]
    public void A_bank_break_whose_answer_was_lost_spends_nothing_until_it_settles_and_then_once()
    {
        using var world = new TokenWorld();
        world.LoginFromScreen();
        world.Game.Log.Expect("ZRB: ");
        CloseAccountScreen(world);
        var (store, items, currency) = OpenStore(world, 500);
        world.ThroughLossyRelay();
        world.Game.Click("Store:Canvas/Bank/BreakButton");
        world.WaitFor(() => world.PopupHeader == ZRBManager.UnconfirmedHeader && !store.IsBreaking);

        // Paid by the service, unknown to the game: no coins spent, the bank whole, and no second break offered.
        Assert.Single(world.Server.Store.Ledger());
        Assert.Equal(500, currency.GetCurrency(CurrencyType.Coins));
        Assert.False(items.ClaimedBank);
        Assert.False(store.breakButton!.interactable);
        // Calls the method behind the disabled button, to show that the open attempt itself blocks
        // a second break and not just the look of the button.
        store.BreakBank();
        world.StepFor(0.3);
        Assert.Single(world.Server.Store.Ledger());

        // The next balance answer (any screen's) asks about it: paid, so the price goes now, once.
        world.Relay!.LoseAnswers = false;
        var balances = 0;
        world.Zrb.GetZRBBalance((_, _) => balances++);
        // Both conditions are needed: the balance callback can run before the repeated reward
        // request has been answered.
        world.WaitFor(() => balances == 1 && world.Zrb.UnsettledCount == 0);
        world.StepFor(0.2);
        Assert.Single(world.Server.Store.Ledger());
        // The price is read from the store, so the check holds if the bank's cost is changed; a
        // double charge would give 500 minus twice that cost.
        Assert.Equal(500 - store.zrbBank!.cost, currency.GetCurrency(CurrencyType.Coins));
        Assert.True(items.ClaimedBank);
        var keys = world.RelayedRewardKeys();
        Assert.Equal(2, keys.Count);
        Assert.Equal(keys[0], keys[1]);
    }

    /// <summary>
    /// The clock is registered through the host's setup callback, ahead of BootToMenu, so expiry
    /// checks made while booting already use it. The caller disposes the host.
    /// </summary>
    private static GameTestHost Boot(string data, TestClock clock)
    {
        var game = new GameTestHost(data, rt => rt.Services.Set<TimeProvider>(clock));
        game.BootToMenu();
        return game;
    }

    private static ZRBManager Zrb(GameTestHost game) => game.Runtime.FindObjectOfType<ZRBManager>()!;

    /// <summary>
    /// Collects the fields the manager reports about itself; the cast is needed because WriteStatus
    /// is reached through the IStatusSource interface.
    /// </summary>
    private static Dictionary<string, object?> Status(ZRBManager zrb)
    {
        var fields = new Dictionary<string, object?>();
        ((IStatusSource)zrb).WriteStatus(fields);
        return fields;
    }

    /// <summary>
    /// Only builds a unique path and creates nothing; the test that asks for it deletes the folder
    /// in its finally block.
    /// </summary>
    private static string NewFolder(string prefix) => Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    private static Engine.Core.GameObject MenuObject(TokenWorld world, string path) => world.Game.Runtime.FindObject(SceneNames.MainMenu + ":" + path)!;

    /// <summary>
    /// Closes the popup the way a player does and waits until its scene is unloaded, so the next
    /// click meets the screen beneath. Fails if no popup is open to click.
    /// </summary>
    private static void DismissPopup(TokenWorld world)
    {
        world.Game.Click("MessagePopup:Canvas/Panel/OkButton");
        Assert.True(world.Game.StepUntilLoaded(SceneNames.MessagePopup, false));
    }

    /// <summary>
    /// Opening is asynchronous, so this steps until the scene is loaded and then two frames more,
    /// before the caller clicks or reads anything in it.
    /// </summary>
    private static void OpenPopup(TokenWorld world, string scene)
    {
        world.Game.Scenes.OpenSceneAsync(scene, true);
        Assert.True(world.Game.StepUntilLoaded(scene));
        world.Game.Host.StepFrames(2);
    }

    private static void CloseAccountScreen(TokenWorld world)
    {
        world.Game.Scenes.CloseSceneAsync(SceneNames.ZRBLogin);
        Assert.True(world.Game.StepUntilLoaded(SceneNames.ZRBLogin, false));
    }

    /// <summary>
    /// Returns right after the click, without waiting for an answer, so each caller can wait for
    /// the outcome it expects. The popup scene is left open.
    /// </summary>
    private static void ClaimDaily(TokenWorld world)
    {
        OpenPopup(world, SceneNames.DailyLogin);
        world.Game.Click("DailyLogin:Canvas/ClaimButton");
    }

    /// <summary>
    /// Opens the store with a fixed purse. The balances are written straight into the dictionary,
    /// so UpdateBankUI is called afterwards to bring the break button in line with them.
    /// </summary>
    private static (StoreController Store, ItemManager Items, CurrencyManager Currency) OpenStore(TokenWorld world, int coins)
    {
        OpenPopup(world, SceneNames.Store);
        var store = world.Game.Find<StoreController>(SceneNames.Store, "Canvas");
        var currency = world.Game.Runtime.FindObjectOfType<CurrencyManager>()!;
        currency.playerCurrencies[CurrencyType.Coins] = coins;
        currency.playerCurrencies[CurrencyType.Premium] = 0;
        store.UpdateBankUI();
        return (store, world.Game.Runtime.FindObjectOfType<ItemManager>()!, currency);
    }
}
