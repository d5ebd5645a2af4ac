/*
 * Plays the game's economy from the main menu: store purchases, unlock progress and the daily
 * token reward. Apart from the button check, which steps a GameTestHost in process, the tests
 * write a timed script, run the program headless on it and read the status it prints. The script
 * checks the screens as they appear, and the status, the save or the server's ledger then shows
 * what was really kept. LoginAndDailyClaim is shared with EmbeddedTokenServerTests, so a change to
 * its steps affects both classes.
 */
using Glimmerfold.Game.Platform;
using Glimmerfold.TokenServer;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The program run headless from the main menu through the store, the unlock screen and the daily reward.</summary>
public sealed class EconomyScriptTests
{
    public EconomyScriptTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData("StoreButton", "Store")]
    [InlineData("DailyButton", "DailyLogin")]
    [InlineData("HammerButton", "HammerScene")]
    [InlineData("WheelButton", "SpinWheelScene")]
    public void Each_economy_entry_of_the_main_menu_opens_its_screen(string button, string scene)
    {
        // A fresh host for each row, booted as far as the menu, keeps one button's screen from
        // affecting the next. The screen has 3 seconds to load after the click.
        using var game = new Core.GameTestHost();
        game.BootToMenu();
        game.Click("MainMenu:Canvas/" + button);
        Assert.True(game.StepUntilLoaded(scene, limitSeconds: 3));
    }

    [Fact]
    public void A_script_buys_and_wears_a_piece_in_the_store_looks_at_the_unlock_screen_without_adding_to_it_and_returns()
    {
        using var run = new ProgramRun();
        var script = run.Script(
            "3.0 click MainMenu:Canvas/StoreButton",
            "3.5 expect-open Store",
            "4.0 click Store:Canvas/Items/topHat",
            "4.3 expect-text Store:Canvas/Confirm/Name \"Top Hat\"",
            "4.5 click Store:Canvas/Confirm/BuyButton",
            "5.0 expect-inactive Store:Canvas/Confirm",
            "5.0 expect-text Store:Canvas/Items/topHat/Equip/Label \"Equipped\"",
            "5.5 click Store:Canvas/Items/orbModel",
            "6.0 click Store:Canvas/UnlockButton",
            "6.5 expect-open ItemUnlock",
            "6.6 expect-text ItemUnlock:Canvas/Progress \"0%\"",
            "7.0 click ItemUnlock:Canvas/CloseButton",
            "7.5 expect-closed ItemUnlock",
            "8.0 click Store:Canvas/CloseButton",
            "8.5 expect-closed Store",
            "8.6 expect-scene MainMenu",
            "9.0 quit");

        var code = run.Run("--headless", "--input-script", script, "--status", "--seed", "3");

        // The status is read before the exit code is checked, because its failedExpectations list
        // becomes the failure message.
        var status = run.Status();
        Assert.True(code == 0, "failed: " + string.Join("; ", status.GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        // A new game holds 150 coins, as DeveloperSettingProgramTests shows, so ending at 0 means
        // the purchase took the whole balance.
        Assert.Equal(0, status.GetProperty("coins").GetInt32());
        Assert.Equal(0, status.GetProperty("unlockIndex").GetInt32());
        // The script opened the unlock screen once, and a visit that counted as progress would
        // show here as a value above 0.
        Assert.Equal(0, status.GetProperty("unlockProgress").GetInt32());
    }

    [Fact]
    public void Looking_at_the_unlocks_in_the_store_adds_nothing_and_a_won_level_shows_its_gain_over_the_next()
    {
        using var run = new ProgramRun();
        // The unlock screen is opened three times, since a gain added on opening would show from
        // the second visit on. The level is won afterwards, and 40% then proves that the win was
        // counted once and the visits not at all. The wait until second 65 leaves the idle player
        // time to win, which depends on seed 1.
        var script = run.Script(
            "3.0 click MainMenu:Canvas/StoreButton",
            "3.5 click Store:Canvas/UnlockButton",
            "4.0 expect-text ItemUnlock:Canvas/Progress \"0%\"",
            "4.2 click ItemUnlock:Canvas/CloseButton",
            "4.7 click Store:Canvas/UnlockButton",
            "5.2 expect-text ItemUnlock:Canvas/Progress \"0%\"",
            "5.4 click ItemUnlock:Canvas/CloseButton",
            "5.9 click Store:Canvas/UnlockButton",
            "6.4 expect-text ItemUnlock:Canvas/Progress \"0%\"",
            "6.6 click ItemUnlock:Canvas/CloseButton",
            "7.1 click Store:Canvas/CloseButton",
            "8.0 click MainMenu:PlayButton",
            "# an idle player wins level 1 on this seed",
            "11.0 click Level1:TapArea",
            "65.0 expect-open WinScene",
            "65.5 click WinScene:NextButton",
            "# the unlock screen shows the win's gain over the next level, once its start spinner is gone",
            "67.0 expect-scene Level2",
            "67.0 expect-open ItemUnlock",
            "67.0 expect-text ItemUnlock:Canvas/Progress \"40%\"",
            "67.0 expect-text ItemUnlock:Canvas/Gain \"+40%\"",
            "67.5 click ItemUnlock:Canvas/UnlockButton",
            "68.0 expect-closed ItemUnlock",
            "68.0 expect-scene Level2",
            "68.5 quit");

        var code = run.Run("--headless", "--input-script", script, "--status", "--seed", "1");

        var status = run.Status();
        Assert.True(code == 0, "failed: " + string.Join("; ", status.GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        // Progress of 40 has not completed the current unlock, so the index stays at 0.
        Assert.Equal((0, 40), (status.GetProperty("unlockIndex").GetInt32(), status.GetProperty("unlockProgress").GetInt32()));
        // This second launch uses the same ProgramRun, so it reads the save the first one left. It
        // shows that the progress reached the disk and not just the status, and run.Stdout now
        // holds this launch's output.
        Assert.Equal(0, run.Run("--print-save", "itemProgress"));
        Assert.Equal("""{"unlockIndex":0,"unlockProgress":40}""", run.Stdout.Trim());
    }

    /// <summary>
    /// Logs in on the account screen, then claims the daily reward. Headless game seconds run far ahead of the
    /// server's real-time answers, so each answer gets a wide margin.
    /// </summary>
    // Run paced at real time (--real-time), as the server answers: the script waits for each answer to show.
    internal static readonly string[] LoginAndDailyClaim =
    [
        "3.0 click MainMenu:Canvas/TokenButton",
        "3.5 expect-open ZRBLogin",
        "4.0 click ZRBLogin:Canvas/Panel/LoginButton",
        "4.1 wait-for ZRBLogin:Canvas/Panel/LoggedInPanel 30",
        "4.2 expect-active ZRBLogin:Canvas/Panel/LoggedInPanel",
        "4.5 click ZRBLogin:Canvas/Panel/CloseButton",
        "5.0 expect-closed ZRBLogin",
        "5.5 click MainMenu:Canvas/DailyButton",
        "6.0 expect-open DailyLogin",
        "6.2 expect-text DailyLogin:Canvas/Amount \"5\"",
        "6.5 click DailyLogin:Canvas/ClaimButton",
        "6.6 wait-for MessagePopup:Canvas/Panel/OkButton 30",
        "7.0 expect-closed DailyLogin",
        "7.0 expect-open MessagePopup",
        "7.5 expect-scene MainMenu",
        "8.0 quit",
    ];

    [Fact]
    public async Task A_script_logs_in_and_claims_the_daily_reward_into_the_local_token_servers_ledger()
    {
        var serverFolder = Path.Combine(Path.GetTempPath(), "glimmerfold-daily-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so parallel runs don't collide. The real
        // address is known only once the server has started, which is why the configuration is
        // written after this.
        var server = await TokenServerApp.StartAsync(new TokenServerOptions { DataDirectory = serverFolder, Port = 0 });
        try
        {
            // The token service's settings come from the content's config file, so this run gets a copy of its own.
            using var content = new ContentCopy();
            content.Edit("config/game.config.json", config =>
            {
                config[ServiceSettings.DontContactServerKey] = "false";
                config[ServiceSettings.LiveUrlKey] = server.Address.ToString().TrimEnd('/');
                config[ServiceSettings.PartnerKeyKey] = server.Credentials.PartnerKey;
                config[ServiceSettings.ClientSecretKey] = server.Credentials.ClientSecret;
                config[ServiceSettings.AppIdKey] = server.Credentials.AppId;
                config[ServiceSettings.WalletDeviceIdKey] = server.Credentials.DeviceId;
            });
            using var run = new ProgramRun();

            var script = run.Script(LoginAndDailyClaim);

            // RunRaw is used so that the test can name its own content folder, and the data folder
            // is therefore passed by hand too.
            var code = run.RunRaw("--content", content.Root, "--data-dir", Path.Combine(run.Folder, "data"), "--headless", "--real-time", "--input-script", script, "--status", "--seed", "3");

            var status = run.Status();
            Assert.True(code == 0, "failed: " + string.Join("; ", status.GetProperty("failedExpectations").EnumerateArray()));
            Assert.Equal(0, status.GetProperty("errors").GetInt32());
            // The ledger is read from the running server, before the finally block stops it.
            var account = server.Store.AccountOfDevice(server.Credentials.DeviceId);
            // The comparison covers the whole ledger: one entry of 5 tokens, the amount the daily
            // screen showed. A second payment, or one to another account, would fail it.
            Assert.Equal([(account!, 5d)], server.Store.Ledger().Select(e => (e.AccountId, e.Amount)));
        }
        finally
        {
            // The server is stopped before its folder is deleted, as it may still hold files there
            // open. Being in finally, both steps also happen when an assertion fails.
            await server.DisposeAsync();
            Tokens.TokenWorld.DeleteFolder(serverFolder);
        }
    }
}
