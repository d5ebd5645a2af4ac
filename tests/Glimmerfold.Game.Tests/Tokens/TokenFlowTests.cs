/*
 * Plays the token account screen through its buttons, from the click through ZRBLoginController
 * and ZRBManager to a local token server, and checks both ends. Each test builds a TokenWorld,
 * which holds the game, the server and the wallet's device id. The server's ledger is the proof of
 * what was paid; SavedZRB is what the game still counts as unclaimed. WaitFor steps until a
 * condition holds, and a StepFor after it leaves time for an unwanted second effect to show before
 * the checks.
 */
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Tokens;
using Glimmerfold.TokenServer;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Tokens;

/// <summary>The token account screen against a real local token server: login through the wallet, claim, logout.</summary>
public sealed class TokenFlowTests
{
    public TokenFlowTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Login_from_the_menu_then_claim_pays_the_unclaimed_tokens_into_the_ledger_exactly_once()
    {
        using var world = new TokenWorld();
        world.LoginFromScreen();
        Assert.Equal([TokenWorld.WalletPackage], DesktopWalletApp.OpenedPackages(world.Game.Runtime));
        var account = world.Server.Store.AccountOfDevice(world.Server.Credentials.DeviceId);
        // The id is compared in three places: the server's record for the device, the manager in
        // memory and the saved login file.
        Assert.Equal(account, world.Zrb.AccountID?.id);
        Assert.Equal(account, SaveManager.LoadFile<ZRBAccountData>(SaveKeys.LoginDetails)?.id);
        Assert.True(SaveManager.HasFile(SaveKeys.PhoneID));
        Assert.True(world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton")!.ActiveInHierarchy);
        Assert.False(world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/LoginButton")!.ActiveSelf);

        // The account id is login data: the screen says the wallet is linked, never which account it is.
        var accountLabel = world.Game.Find<Engine.UI.Text>(SceneNames.ZRBLogin, "Canvas/Panel/LoggedInPanel/AccountLabel");
        Assert.Equal(ZRBLoginController.LinkedText, accountLabel.text);
        // The whole log is searched, not only errors, for both the account id and the device id.
        Assert.DoesNotContain(world.Game.Log.Lines, l => l.Message.Contains(account!, StringComparison.Ordinal) || l.Message.Contains(world.Server.Credentials.DeviceId, StringComparison.Ordinal));

        world.Zrb.AddSavedZRB(2);
        world.Zrb.AddSavedZRB(2);
        // Unclaimed tokens are capped at 3, so adding 2 and 2 gives 3, not 4.
        Assert.Equal(3, world.Zrb.SavedZRB);
        var count = world.Game.Find<Engine.UI.Text>(SceneNames.ZRBLogin, "Canvas/Panel/UnclaimedCount");
        // The tokens were added straight on the manager, so the label is refreshed by hand before
        // it is read.
        world.Game.Find<ZRBLoginController>(SceneNames.ZRBLogin, "ZRBLogin").UpdateClaimDisplay();
        Assert.Equal("3", count.text);

        var rewardsDone = 0;
        void Count() => rewardsDone++;
        ZRBManager.OnRewardDone.Add(Count);
        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        // A second press while the first claim may still be running. The one ledger entry and the
        // single OnRewardDone below show that it paid nothing more.
        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        world.WaitFor(() => world.PopupHeader == ZRBLoginController.ClaimedHeader);
        Assert.Equal(ZRBLoginController.ClaimedText, world.PopupContent);
        Assert.Equal(0, world.Zrb.SavedZRB);
        Assert.Equal("0", count.text);
        Assert.False(world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/Spinner")!.ActiveSelf);

        // Nothing left to claim: a further press sends nothing and shows nothing new.
        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        world.StepFor(0.5);
        Assert.Equal([(account!, 3d)], world.Server.Store.Ledger().Select(e => (e.AccountId, e.Amount)));
        Assert.Equal(1, rewardsDone);
        // One payment of 3 leaves 9997 in the budget; a double payment would leave 9994.
        Assert.Equal(10000 - 3, world.Server.Store.Balance());
        Assert.Empty(world.Game.Log.Errors);
    }

    [Fact]
    public void Claim_with_nothing_unclaimed_asks_the_balance_then_sends_nothing_and_shows_no_error()
    {
        using var world = new TokenWorld();
        world.LoginFromScreen();
        Assert.Equal(0, world.Zrb.SavedZRB);
        // Null means the balance has not been asked for yet, so the wait below ends only on the
        // answer to this claim.
        Assert.Null(world.Zrb.CurrBalance);
        var spinner = world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/Spinner")!;

        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        world.WaitFor(() => world.Zrb.CurrBalance is not null && !spinner.ActiveSelf);
        // A message would open a little after the claim ends, so its absence is checked only after
        // some more frames.
        world.StepFor(0.3);

        // The screen's own check ends the claim quietly: no "Claim Error" that would invite another press.
        Assert.False(world.Game.IsLoaded(SceneNames.MessagePopup));
        Assert.False(world.Game.IsLoaded(SceneNames.NoZRB));
        Assert.False(world.Zrb.IsRewardPending);
        Assert.Empty(world.Server.Store.Ledger());
        Assert.Empty(world.Game.Log.Errors);
    }

    /// <summary>
    /// The threshold itself does not pay: a budget of exactly 5000 is refused, and 5000.5 is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(5000, false)]
    [InlineData(5000.5, true)]
    public void The_service_pays_only_while_its_budget_is_above_the_threshold(double budget, bool pays)
    {
        using var world = new TokenWorld(budget);
        world.LoginFromScreen();
        world.Zrb.AddSavedZRB(1);
        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        // The two cases end differently, with a popup when paid and the NoZRB scene when refused,
        // so the wait accepts either and the checks below tell them apart.
        world.WaitFor(() => world.PopupHeader is not null || world.Game.IsLoaded(SceneNames.NoZRB));
        world.StepFor(0.3);

        Assert.Equal(pays, world.Server.Store.Ledger().Count == 1);
        Assert.Equal(!pays, world.Game.IsLoaded(SceneNames.NoZRB));
        // A refusal must leave the token unclaimed, so that it can be claimed later.
        Assert.Equal(pays ? 0 : 1, world.Zrb.SavedZRB);
        Assert.False(world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/Spinner")!.ActiveSelf);
    }

    /// <summary>
    /// The amount saved under SavedLoad takes the place of the 3 unclaimed tokens and is not added
    /// to them: 2 pays 2, not 5, while 50 is cut to the cap of 3.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(50, 3)]
    public void A_kept_aside_amount_is_paid_once_and_never_above_the_cap(int savedLoad, int paid)
    {
        using var world = new TokenWorld();
        world.LoginFromScreen();
        SaveManager.SaveData(savedLoad, SaveKeys.SavedLoad);
        world.Zrb.AddSavedZRB(3);
        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");

        // The wins leave the store as the claim goes out (reserved); the claim is done once it has settled.
        world.WaitFor(() => world.Zrb.SavedZRB == 0 && world.Zrb.UnsettledCount == 0);

        // The saved amount must be gone once paid, or the next claim would pay it again. The
        // second press below checks that.
        Assert.False(SaveManager.HasFile(SaveKeys.SavedLoad));
        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        world.StepFor(0.5);
        Assert.Equal([(double)paid], world.Server.Store.Ledger().Select(e => e.Amount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_login_to_another_account_starts_a_new_player_and_the_same_account_keeps_it(bool otherAccount)
    {
        // Both worlds use the same two folders, so the second starts with the save and the server
        // accounts the first one left. The random names keep parallel runs apart.
        var gameData = Path.Combine(Path.GetTempPath(), "glimmerfold-test-" + Guid.NewGuid().ToString("N"));
        var serverData = Path.Combine(Path.GetTempPath(), "glimmerfold-tokens-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first world must be closed before the second opens the same folders.
            using (var first = new TokenWorld(gameDataDirectory: gameData, serverDirectory: serverData))
            {
                first.LoginFromScreen();
            }

            using var second = new TokenWorld(gameDataDirectory: gameData, serverDirectory: serverData);
            Assert.False(second.Zrb.LoggedIn);
            var coins = second.Game.Runtime.FindObjectOfType<CurrencyManager>()!;
            var starting = coins.GetCurrency(CurrencyType.Coins);
            // The extra 500 coins and the 2 tokens mark the current player: they survive a login
            // to the same account and vanish when a new player starts.
            coins.UpdateCurrency(CurrencyType.Coins, 500);
            second.Zrb.AddSavedZRB(2);
            if (otherAccount)
            {
                // The wallet now hands over another device id, and the server is told of it as
                // well, so the login succeeds but leads to a different account.
                second.DeviceId = "second-device";
                second.LinkDevice("second-device");
            }

            second.LoginFromScreen();
            Assert.Equal(otherAccount ? starting : starting + 500, coins.GetCurrency(CurrencyType.Coins));
            Assert.Equal(otherAccount ? 0 : 2, second.Zrb.SavedZRB);
        }
        finally
        {
            // The second world is declared inside the try block, so it is already disposed when
            // its folders are deleted here.
            TokenWorld.DeleteFolder(gameData);
            TokenWorld.DeleteFolder(serverData);
        }
    }

    [Fact]
    public void Logout_forgets_the_account_and_the_device_and_starts_a_new_player()
    {
        using var world = new TokenWorld();
        world.LoginFromScreen();
        var loginEvents = new List<bool>();
        void Record(bool b) => loginEvents.Add(b);
        // Added after the login, so the list holds only what the logout raises: OnLogin with
        // false.
        ZRBManager.OnLogin.Add(Record);

        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/LogoutButton");
        world.WaitFor(() => !world.Zrb.LoggedIn && !world.SpinnerOpen);

        Assert.Equal([false], loginEvents);
        Assert.False(SaveManager.HasFile(SaveKeys.LoginDetails));
        Assert.False(SaveManager.HasFile(SaveKeys.PhoneID));
        Assert.True(world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/LoginButton")!.ActiveSelf);
        Assert.False(world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/LoggedInPanel")!.ActiveSelf);
    }

    [Fact]
    public void Without_the_storage_permission_the_login_shows_the_permission_panel_and_sends_nothing()
    {
        var denied = new DeniedPermission();
        using var world = new TokenWorld();
        // Replaces the permission service before the account screen opens, so the login button
        // meets the refusal.
        world.Game.Runtime.Services.Set<IStoragePermission>(denied);
        world.OpenAccountScreen();
        world.Game.Click("ZRBLogin:Canvas/Panel/LoginButton");
        world.StepFor(0.3);
        Assert.True(world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/PermissionPanel")!.ActiveSelf);
        // The permission is checked before the wallet is opened, so a refusal leaves no trace
        // there and no login pending.
        Assert.Empty(DesktopWalletApp.OpenedPackages(world.Game.Runtime));
        Assert.False(world.Zrb.loginRequested);

        world.Game.Click("ZRBLogin:Canvas/Panel/PermissionPanel/AllowButton");
        Assert.True(denied.Asked);
        // The panel closes once the permission has been asked for, even though IsGranted still
        // says no.
        Assert.False(world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/PermissionPanel")!.ActiveSelf);
    }

    [Fact]
    public void A_wallet_that_hands_over_nothing_or_a_malformed_id_ends_in_failed_login_without_a_request()
    {
        using var world = new TokenWorld();
        world.Game.Log.Expect("ZRB: the wallet app handed over a device id that is not one");
        // Three bad handovers: nothing at all, an id with a quote mark in it, and one of 129
        // characters, which is too long.
        foreach (var handed in new[] { null, "x\"y", new string('a', 129) })
        {
            world.DeviceId = handed;
            world.OpenAccountScreen();
            world.Game.Click("ZRBLogin:Canvas/Panel/LoginButton");
            world.WaitFor(() => world.PopupHeader == ZRBManager.FailedLoginHeader);
            Assert.Equal(ZRBManager.FailedLoginText, world.PopupContent);
            Assert.False(world.SpinnerOpen);
            Assert.False(world.Zrb.LoggedIn);
            // The message has to be closed before the next round, or its header would satisfy that
            // round's wait at once.
            world.Game.Click("MessagePopup:Canvas/Panel/OkButton");
            Assert.True(world.Game.StepUntilLoaded(SceneNames.MessagePopup, false));
            // Cleared by hand so that each round starts as a fresh login attempt.
            world.Zrb.loginRequested = false;
        }

        // The server has tracked nothing after all three rounds, so the ids were stopped inside
        // the game.
        Assert.Equal(0, world.Server.Store.TrackedCount());
    }

    /// <summary>
    /// Refuses for good and only notes that it was asked: Request does not change what IsGranted
    /// answers, so the test sees the asking apart from any grant.
    /// </summary>
    private sealed class DeniedPermission : IStoragePermission
    {
        public bool Asked { get; private set; }

        public bool IsGranted(Engine.Core.Runtime runtime) => false;

        public void Request(Engine.Core.Runtime runtime) => Asked = true;
    }
}
