/*
 * Exercises the token server the program starts for itself when ProgramRun.WithTokenServer is set.
 * Scripts log in, keep and claim tokens, and the tests then open the server's folder under the
 * run's data folder to compare its ledger with the status. Other cases check that the server stays
 * off when the configuration says so, and that a damaged ledger file stops the service but not the
 * game. Launches made through one ProgramRun share that data folder, which is how a restart is
 * played out.
 */
using Glimmerfold.Game.Platform;
using Glimmerfold.TokenServer;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The program's own local token server: the whole token flow with no settings at all, off when told, harmless when broken.</summary>
public sealed class EmbeddedTokenServerTests
{
    public EmbeddedTokenServerTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void With_no_settings_the_program_logs_in_and_pays_the_daily_reward_into_its_own_servers_ledger()
    {
        using var run = new ProgramRun { WithTokenServer = true };
        var script = run.Script(EconomyScriptTests.LoginAndDailyClaim);

        var code = run.Run("--headless", "--real-time", "--input-script", script, "--status", "--seed", "3");

        var status = run.Status();
        Assert.True(code == 0, "failed: " + string.Join("; ", status.GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        Assert.Equal("running", status.GetProperty("tokenServer").GetString());
        Assert.True(status.GetProperty("zrbLoggedIn").GetBoolean());

        var folder = Path.Combine(run.Folder, "data", "token-server");
        // The ledger is opened from disk after the program has ended, so it shows what was stored
        // and not what the server held in memory.
        using var ledger = new TokenStore(folder, 0);
        // The credentials are loaded from the folder the program's server used. Newly created ones
        // would carry a device id that has no account in this ledger.
        var credentials = ServerCredentials.LoadOrCreate(folder);
        Assert.Equal([(ledger.AccountOfDevice(credentials.DeviceId)!, 5d)], ledger.Ledger().Select(e => (e.AccountId, e.Amount)));
        // The client secret and the partner key must not appear in any log message.
        Assert.DoesNotContain(run.Log.Lines, l => l.Message.Contains(credentials.ClientSecret, StringComparison.Ordinal) || l.Message.Contains(credentials.PartnerKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// The whole token loop a player sees with no settings: a chest's tokens kept logged out, still there at the
    /// next start, claimed after logging in (one payment), then the daily reward, which pays once a day only.
    /// </summary>
    [Fact]
    public void Kept_chest_tokens_outlive_a_restart_and_a_claim_pays_them_once_into_the_local_ledger_beside_one_daily_reward()
    {
        using var run = new ProgramRun { WithTokenServer = true };
        var chest = run.Script(
            "6.0 click ChestScene:Chest2", // seed 2 deals the token chest there
            "6.1 wait-for ChestScene:Canvas/TokenPanel/LoggedOutDisplay 30",
            "6.2 expect-open MessagePopup",
            "6.3 click MessagePopup:Canvas/Panel/OkButton",
            "6.8 click ChestScene:Canvas/TokenPanel/LoggedOutDisplay/KeepButton",
            "7.2 expect-inactive ChestScene:Canvas/TokenPanel",
            "7.5 quit");
        // The first launch stays logged out, so the chest's tokens are kept in the save as
        // unclaimed and not paid. Its output serves as the failure message.
        Assert.True(run.Run("--headless", "--real-time", "--scene", "ChestScene", "--seed", "2", "--input-script", chest, "--status") == 0, run.Stdout);
        // The amount is read from the status rather than fixed, as the chest may hold from 1 to 10
        // tokens. The later script and the ledger check are both built on it.
        var kept = run.Status().GetProperty("zrbUnclaimed").GetInt32();
        Assert.InRange(kept, 1, 10);

        // A launch without any script: the unclaimed count can only come from the saved data.
        Assert.Equal(0, run.Run("--headless", "--seconds", "3", "--status"));
        Assert.Equal(kept, run.Status().GetProperty("zrbUnclaimed").GetInt32());

        // This must be built after the first launch, because the kept amount is written into its
        // second step. The daily reward is claimed twice, and the second attempt is expected to
        // bring up no message by second 10.
        var claim = run.Script(
            "3.0 click MainMenu:Canvas/TokenButton",
            $"3.5 expect-text ZRBLogin:Canvas/Panel/UnclaimedCount {kept}",
            "4.0 click ZRBLogin:Canvas/Panel/LoginButton",
            "4.1 wait-for ZRBLogin:Canvas/Panel/LoggedInPanel 30",
            "4.5 click ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton",
            "4.6 wait-for MessagePopup:Canvas/Panel/OkButton 30",
            "4.8 click MessagePopup:Canvas/Panel/OkButton",
            "5.2 expect-text ZRBLogin:Canvas/Panel/UnclaimedCount 0",
            "5.4 click ZRBLogin:Canvas/Panel/CloseButton",
            "6.0 click MainMenu:Canvas/DailyButton",
            "6.5 click DailyLogin:Canvas/ClaimButton",
            "6.6 wait-for MessagePopup:Canvas/Panel/OkButton 30",
            "6.8 click MessagePopup:Canvas/Panel/OkButton",
            "7.3 click MainMenu:Canvas/DailyButton",
            "7.8 click DailyLogin:Canvas/ClaimButton", // the day's reward is paid: nothing more
            "10.0 expect-closed MessagePopup",
            "10.5 quit");
        var code = run.Run("--headless", "--real-time", "--seed", "2", "--input-script", claim, "--status");

        var status = run.Status();
        Assert.True(code == 0, "failed: " + string.Join("; ", status.GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal(0, status.GetProperty("zrbUnclaimed").GetInt32());
        var folder = Path.Combine(run.Folder, "data", "token-server");
        using var ledger = new TokenStore(folder, 0);
        var account = ledger.AccountOfDevice(ServerCredentials.LoadOrCreate(folder).DeviceId)!;
        // The order matters: the claim was made first, the daily reward second. With 7 tokens
        // kept, the ledger must read 7 then 5, and a repeated payment of either would add a third
        // entry.
        Assert.Equal([(account, (double)kept), (account, 5d)], ledger.Ledger().Select(e => (e.AccountId, e.Amount)));
    }

    [Theory]
    [InlineData(ServiceSettings.LiveUrlKey, "https://tokens.example.org")]
    [InlineData(ServiceSettings.DontContactServerKey, "true")]
    public void A_service_address_or_the_no_contact_setting_leaves_the_local_server_off(string key, string value)
    {
        using var content = new ContentCopy();
        // One key is changed per row, so either setting is enough by itself to keep the local
        // server off, even though the run asks for it.
        content.Edit("config/game.config.json", config => config[key] = value);
        using var run = new ProgramRun { WithTokenServer = true };

        var code = run.RunRaw("--content", content.Root, "--data-dir", Path.Combine(run.Folder, "data"), "--headless", "--seconds", "3", "--status");

        Assert.Equal(0, code);
        Assert.Equal("off", run.Status().GetProperty("tokenServer").GetString());
        // Off means that nothing is prepared either: the server's folder is not created.
        Assert.False(Directory.Exists(Path.Combine(run.Folder, "data", "token-server")));
    }

    [Fact]
    public void A_damaged_ledger_leaves_the_game_running_without_the_token_service_and_the_file_as_it_was()
    {
        using var run = new ProgramRun { WithTokenServer = true };
        var folder = Path.Combine(run.Folder, "data", "token-server");
        Directory.CreateDirectory(folder);
        // A fixed pattern, not random bytes, keeps the test repeatable. The remainder is at most
        // 252, so it fits a byte.
        var damaged = Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 % 253)).ToArray();
        File.WriteAllBytes(Path.Combine(folder, TokenStore.FileName), damaged);
        // The expected error is announced before the launch that logs it.
        run.Log.Expect("The local token server could not start");
        // The login button is clicked although no service is running, to show that the attempt
        // does no harm. Nothing is waited for, since no answer can come.
        var script = run.Script(
            "3.0 click MainMenu:Canvas/TokenButton",
            "3.5 expect-open ZRBLogin",
            "4.0 click ZRBLogin:Canvas/Panel/LoginButton",
            "6.0 quit");

        var code = run.Run("--headless", "--real-time", "--input-script", script, "--status", "--seed", "3");

        Assert.Equal(0, code);
        var status = run.Status();
        Assert.Equal("failed", status.GetProperty("tokenServer").GetString());
        Assert.False(status.GetProperty("zrbLoggedIn").GetBoolean());
        // The failure is logged once, and the message names the damaged file so that it can be
        // found.
        Assert.Single(run.Log.Errors, e => e.Contains("The local token server could not start", StringComparison.Ordinal) && e.Contains(TokenStore.FileName, StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(folder, TokenStore.FileName)));
        // The file is still the folder's sole entry, so the failed start left no replacement,
        // backup or credentials beside it.
        Assert.Equal([Path.Combine(folder, TokenStore.FileName)], Directory.GetFileSystemEntries(folder));
    }
}
