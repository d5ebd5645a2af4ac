/*
 * Checks the exact requests the token client sends, how it reads login answers, and the rules it
 * applies without a server: caps, expiry, device ids and service addresses. Tests first bring a
 * GameTestHost to the menu; the private Boot then finds its manager and sets the address and
 * credentials, so it must come after BootToMenu. Where traffic matters the address points to a
 * CaptureServer, which answers from a function of the path and records requests on another task
 * while the test steps the game.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tokens;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Tokens;

/// <summary>What goes over the wire, and the rules of the client that need no server.</summary>
public sealed class TokenWireTests
{
    public TokenWireTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// Logs in, then asks for the balance, a reward and login tracking, and compares each body as a
    /// whole string, so a moved field, a space or an extra field fails.
    /// </summary>
    [Fact]
    public void Requests_carry_compact_bodies_in_field_order_the_two_headers_and_no_content_type()
    {
        // The reward and tracking paths both fall to the default answer, which is enough for the
        // client to report success.
        using var capture = new CaptureServer(path => path switch
        {
            ZRBManager.LoginPath => "{\"id\":\"acc-7\"}",
            ZRBManager.BalancePath => "{\"zrb\":6000.25}",
            _ => "{\"ok\":1}",
        });
        using var game = new GameTestHost();
        // The wallet is replaced before the boot, and its function supplies the device id that
        // must reappear in the login body.
        game.Runtime.Services.Set<IWalletApp>(new DesktopWalletApp(_ => "dev_1-A"));
        game.BootToMenu();
        var zrb = Boot(game, capture.Url);

        zrb.loginRequested = true;
        zrb.DeviceLogin(null);
        // The later requests name the account from the login answer, so the login has to finish
        // first.
        Assert.True(game.StepUntilAnswered(() => zrb.LoggedIn));
        double? balance = null;
        zrb.GetZRBBalance((b, _) => balance = b);
        Assert.True(game.StepUntilAnswered(() => balance is not null));
        Assert.Equal(6000.25, balance);
        var paid = false;
        zrb.GiveZRBReward(2.5f, (s, _) => paid = s == ZRBServerResponse.Success);
        zrb.TrackLogin();
        // The reward and the tracking call go out without waiting for each other, so the test
        // waits for both the reward's callback and the fourth recorded request.
        Assert.True(game.StepUntilAnswered(() => paid && capture.Requests.Count == 4));

        // ToDictionary throws on a repeated key, so this also proves that each path was requested
        // only once.
        var requests = capture.Requests.OrderBy(r => r.Path).ToDictionary(r => r.Path);
        Assert.Equal("{\"device_id\":\"dev_1-A\",\"app_id\":\"1234567890123456\"}", requests[ZRBManager.LoginPath].Body);
        Assert.Equal("{\"user_id\":\"acc-7\",\"reward\":2.5}", requests[ZRBManager.RewardPath].Body);
        Assert.Equal("{\"app_id\":\"1234567890123456\",\"user_id\":\"acc-7\"}", requests[ZRBManager.TrackPath].Body);
        Assert.Equal(("GET", ""), (requests[ZRBManager.BalancePath].Method, requests[ZRBManager.BalancePath].Body));
        Assert.All(capture.Requests, r =>
        {
            Assert.Null(r.ContentType);
            Assert.Equal(("K3y", "S3cret"), (r.Key, r.Secret));
        });
        // Searches the whole log, after all four requests, for the secret, the device id and the
        // account id; none may appear in any message.
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains("S3cret", StringComparison.Ordinal) || l.Message.Contains("dev_1-A", StringComparison.Ordinal) || l.Message.Contains("acc-7", StringComparison.Ordinal));
    }

    /// <summary>
    /// The HTTP status is 200 here, so the client must recognise the failure from the error object
    /// in the body. Code E1 and message bad are joined with a space as E1 bad.
    /// </summary>
    [Fact]
    public void A_login_error_answer_shows_its_code_and_message()
    {
        // Declared before the game, so it is disposed after it and stays up as long as the game
        // can still send.
        using var capture = new CaptureServer(_ => "{\"error\":{\"code\":\"E1\",\"message\":\"bad\"}}");
        using var game = new GameTestHost();
        game.Runtime.Services.Set<IWalletApp>(new DesktopWalletApp(_ => "dev"));
        game.BootToMenu();
        var zrb = Boot(game, capture.Url);
        // The device id arrives on the return from the wallet; that login reports through the event.
        var results = new List<bool>();
        void Record(bool b) => results.Add(b);
        ZRBManager.OnLogin.Add(Record);
        zrb.loginRequested = true;
        zrb.DeviceLogin(null);
        Assert.True(game.StepUntilAnswered(() => results.Count > 0 && game.IsLoaded(SceneNames.MessagePopup)));
        Assert.Equal([false], results);
        Assert.Equal(("Login Error", "E1 bad"), (game.Game.PopupData!.PopupHeaderText, game.Game.PopupData.PopupContentText));
    }

    /// <summary>
    /// The id is empty, null or absent in turn. All three must end the same way: one false from the
    /// event, an error popup and no account.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"\"}")]
    [InlineData("{\"id\":null}")]
    [InlineData("{}")]
    public void A_login_answer_without_an_account_id_is_a_failed_login(string answer)
    {
        using var capture = new CaptureServer(_ => answer);
        using var game = new GameTestHost();
        game.Runtime.Services.Set<IWalletApp>(new DesktopWalletApp(_ => "dev"));
        game.BootToMenu();
        game.Log.Expect("ZRB: " + ZRBManager.NoAccountError);
        var zrb = Boot(game, capture.Url);
        var results = new List<bool>();
        void Record(bool b) => results.Add(b);
        ZRBManager.OnLogin.Add(Record);
        zrb.loginRequested = true;
        zrb.DeviceLogin(null); // the login itself goes out on the return from the wallet and reports through the event
        Assert.True(game.StepUntilAnswered(() => results.Count > 0));
        Assert.Equal([false], results);
        Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup));
        Assert.False(zrb.LoggedIn);
        Assert.Equal((ZRBManager.LoginErrorHeader, ZRBManager.NoAccountError), (game.Game.PopupData!.PopupHeaderText, game.Game.PopupData.PopupContentText));
        // A failed login must leave neither file behind, or a later start could take up an account
        // that was never confirmed.
        Assert.False(SaveManager.HasFile(SaveKeys.LoginDetails));
        Assert.False(SaveManager.HasFile(SaveKeys.PhoneID));
    }

    /// <summary>
    /// Points the client at a port that really listens, then forbids contact. Silence on that port
    /// proves that nothing was sent, while the callbacks prove that callers are not left waiting.
    /// </summary>
    [Fact]
    public void Under_the_no_contact_policy_nothing_is_sent_and_every_call_still_answers()
    {
        // Port 0 lets the system choose a free one. No connection is ever accepted, so an attempt
        // would stay queued and be seen by Pending.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            using var game = new GameTestHost();
            game.BootToMenu();
            var zrb = Boot(game, $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");
            // Set after Boot, because Boot turns the policy off.
            game.Game.dontContactServer = true;

            var balances = new List<double>();
            zrb.GetZRBBalance((b, _) => balances.Add(b));
            var logins = new List<bool>();
            void Record(bool b) => logins.Add(b);
            ZRBManager.OnLogin.Add(Record);
            // Starts as Success, the opposite of what is expected, so a callback that never runs
            // cannot pass. The reward's answer below relies on its message for the same purpose.
            var loginAnswer = (ZRBServerResponse.Success, "");
            zrb.loginRequested = true;
            zrb.DeviceLogin((s, m) => loginAnswer = (s, m));
            var rewardAnswer = (ZRBServerResponse.Failed, "");
            zrb.GiveZRBReward(1, (s, m) => rewardAnswer = (s, m));
            zrb.TrackLogin();
            game.Host.StepSeconds(0.9f);
            Assert.Empty(balances);
            game.Host.StepSeconds(1f);

            Assert.Equal([ZRBManager.NoContactBalance], balances);
            Assert.True(zrb.IsBalanceAboveThreshold(0));
            Assert.Equal((ZRBServerResponse.Failed, ZRBManager.NoContactMessage), loginAnswer);
            Assert.Equal([false], logins);
            // Nothing was paid, so nothing says so: the reward is refused with the no-service message.
            Assert.Equal((ZRBServerResponse.Failed, ZRBManager.NoContactMessage), rewardAnswer);
            Assert.Equal(ZRBManager.NoServiceHeader, game.Game.PopupData?.PopupHeaderText);
            Assert.False(listener.Pending());
            Assert.Empty(DesktopWalletApp.OpenedPackages(game.Runtime));
        }
        finally
        {
            listener.Stop();
        }
    }

    /// <summary>
    /// Uses an address with no service behind it, since these rules are decided inside the client,
    /// and walks through them in turn on one manager.
    /// </summary>
    [Fact]
    public void The_threshold_the_unclaimed_store_and_its_expiry()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var zrb = Boot(game, "https://tokens.example.invalid");
        // The argument is the balance, and the comparison is strict: 5000 is not enough, 5000.5
        // is.
        Assert.False(zrb.IsBalanceAboveThreshold(5000));
        Assert.True(zrb.IsBalanceAboveThreshold(5000.5));
        zrb.testNoZRB = true;
        Assert.False(zrb.IsBalanceAboveThreshold(1e9));
        double? noZrb = null;
        zrb.GetZRBBalance((b, _) => noZrb = b);
        // No frame is stepped between the call and this check, so with testNoZRB set the zero must
        // come back before the method returns.
        Assert.Equal(0, noZrb);
        zrb.testNoZRB = false;

        zrb.loginRequested = false;
        // Without loginRequested the call does nothing at all: no callback, which would fail the
        // test, and no wallet opened.
        zrb.DeviceLogin((_, _) => Assert.Fail("no answer expected"));
        Assert.Empty(DesktopWalletApp.OpenedPackages(game.Runtime));

        // Expiries are dates of the device's wall clock, so they mean the same after a restart.
        var clock = new TestClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero), TimeSpan.Zero);
        // Registered after the boot, so the client has to fetch the clock when it needs it; the
        // exact expiry date below depends on that.
        game.Runtime.Services.Set<TimeProvider>(clock);
        zrb.AddSavedZRB(2);
        zrb.AddSavedZRB(2);
        // 2 plus 2 is cut to the cap of 3. Both wins were saved at the same moment, so they share
        // one expiry, three days on.
        Assert.Equal(3, zrb.SavedZRB);
        Assert.Equal(clock.UtcNow.UtcDateTime.AddDays(3), zrb.ExpirationDate);

        zrb.CheckSavedZRB();
        Assert.Equal(3, zrb.SavedZRB);
        clock.Advance(TimeSpan.FromDays(4));
        zrb.CheckSavedZRB();
        Assert.Equal(0, zrb.SavedZRB);
        Assert.True(game.Log.Contains("Expired ZRB"));
        var lines = game.Log.Lines.Count;
        zrb.CheckSavedZRB();
        // With nothing left to expire, a repeated check must stay quiet and not log the expiry
        // again.
        Assert.Equal(lines, game.Log.Lines.Count);
    }

    /// <summary>
    /// Days are folded into hours, so 1 day and 2 hours read as 26. In the last row the total is a
    /// little below -25 hours and is cut towards zero, while minutes and seconds keep their own
    /// signs.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, "Expires in 26:3:4")]
    [InlineData(0, 0, 0, -5, "Expires in 0:0:-5")]
    [InlineData(-1, -1, -1, -1, "Expires in -25:-1:-1")]
    public void The_expiry_text_has_no_leading_zeros_and_goes_negative(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, ZRBLoginController.ExpiryText(new TimeSpan(d, h, m, s)));

    /// <summary>
    /// Accepts ASCII letters, digits, hyphen and underscore, from 1 to 128 characters. Spaces,
    /// quotes and letters outside ASCII are refused.
    /// </summary>
    [Theory]
    [InlineData("device-Abc_09", true)]
    [InlineData("", false)]
    [InlineData("has space", false)]
    [InlineData("quote\"", false)]
    [InlineData("ünïcode", false)]
    public void Only_plain_device_ids_are_taken_from_the_wallet(string id, bool valid)
    {
        Assert.Equal(valid, ZRBWire.IsValidDeviceId(id));
        Assert.True(ZRBWire.IsValidDeviceId(new string('a', 128)));
        Assert.False(ZRBWire.IsValidDeviceId(new string('a', 129)));
    }

    [Theory]
    [InlineData("https://tokens.example.com", true)]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("http://tokens.example.com", false)]
    [InlineData("http://10.0.0.2", false)]
    [InlineData("https://user:pw@tokens.example.com", false)]
    [InlineData("ftp://tokens.example.com", false)]
    [InlineData("", false)]
    public void Service_addresses_are_https_except_this_machine(string address, bool allowed) =>
        Assert.Equal(allowed, ServiceAddress.IsAllowed(address));

    [Fact]
    public void An_address_that_is_not_allowed_is_never_contacted()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        game.Log.Expect(ZRBManager.NoAddressError);
        var zrb = Boot(game, "http://tokens.example.invalid");
        string? error = null;
        zrb.GetZRBBalance((_, e) => error = e);
        // The error is already there before a frame is stepped, so the address is refused within
        // the call; the popup needs the frames that follow.
        Assert.Equal(ZRBManager.NoAddressError, error);
        game.Host.StepFrames(3);
        Assert.Equal(ZRBManager.NoServiceHeader, game.Game.PopupData?.PopupHeaderText);
    }

    [Fact]
    public void Each_panel_keeps_one_win_once_however_often_keep_is_pressed()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var zrb = Boot(game, "https://tokens.example.invalid");
        // The cap is raised so that it cannot cut the second panel's amount: 2 from the chest plus
        // up to 5 from the wheel makes 7.
        zrb.savedZRBCap = 100;
        var content = game.Runtime.Content;
        var chest = game.Runtime.Instantiate(content.GetTemplate("tokens/ChestZRBPanel")!, (Engine.Core.Transform?)null).GetComponent<ChestZRBController>()!;
        var spin = game.Runtime.Instantiate(content.GetTemplate("tokens/SpinZRBPanel")!, (Engine.Core.Transform?)null).GetComponent<SpinZRBController>()!;
        game.Host.StepFrames(2);

        chest.Initialize(2, true);
        // Nobody has logged in, so the panel must offer the logged-out view, the one where a win
        // can be kept.
        Assert.False(chest.loggedInDisplay!.ActiveSelf);
        Assert.True(chest.loggedOutDisplay!.ActiveSelf);
        chest.SaveZRB();
        chest.SaveZRB();
        Assert.Equal(2, zrb.SavedZRB);

        var drawn = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            spin.Initialize(new Glimmerfold.Game.Minigames.GameRewardServerData("zrb", 5, 2, 1));
            drawn.Add(spin.amountToGive);
        }

        // Every draw must lie within 2 to 5. The next check requires that 2, 3 and 4 all turned up
        // in the 200 draws, while 5 is allowed but not demanded.
        Assert.Subset(new HashSet<int> { 2, 3, 4, 5 }, drawn);
        Assert.Superset(new HashSet<int> { 2, 3, 4 }, drawn);
        var before = zrb.SavedZRB;
        var amount = spin.amountToGive;
        spin.SaveZRB();
        spin.SaveZRB();
        Assert.Equal(before + amount, zrb.SavedZRB);
    }

    /// <summary>
    /// Needs a game that has reached the menu, since the manager is looked up in the running scene.
    /// It lifts the no-contact policy and sets fixed credentials, which the header and body checks
    /// compare against.
    /// </summary>
    private static ZRBManager Boot(GameTestHost game, string url)
    {
        var zrb = game.Runtime.FindObjectOfType<ZRBManager>()!;
        game.Game.dontContactServer = false;
        zrb.liveUrl = url;
        zrb.livePartnerKey = "K3y";
        zrb.liveClientSecret = "S3cret";
        zrb.liveAppID = "1234567890123456";
        zrb.livePackageName = TokenWorld.WalletPackage;
        return zrb;
    }


    /// <summary>A loopback HTTP server that records each request exactly as it arrived.</summary>
    private sealed class CaptureServer : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly Func<string, string> answer;
        /// <summary>
        /// Filled by the loop's task and read by the test's thread, so every access takes the lock
        /// on this list.
        /// </summary>
        private readonly List<Captured> requests = [];

        public CaptureServer(Func<string, string> answer)
        {
            this.answer = answer;
            // HttpListener needs a concrete port in its prefix, so a TcpListener bound to port 0
            // is used to learn a free one and is stopped before the real listener starts.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}";
            listener.Prefixes.Add(Url + "/");
            listener.Start();
            // Runs on the thread pool, leaving the test's thread free to step the game while
            // requests are served.
            _ = Task.Run(Loop);
        }

        public string Url { get; }

        public IReadOnlyList<Captured> Requests
        {
            get
            {
                lock (requests)
                {
                    // Returns a copy, so a test can enumerate or count it while the loop is adding
                    // further requests.
                    return [.. requests];
                }
            }
        }

        /// <summary>
        /// Closing makes the pending GetContextAsync throw, and the loop takes that as its signal
        /// to end.
        /// </summary>
        public void Dispose() => listener.Close();

        /// <summary>
        /// Handles one request at a time: reads the body, records it, then answers with status 200
        /// whatever the path.
        /// </summary>
        private async Task Loop()
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try
                {
                    ctx = await listener.GetContextAsync();
                }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }

                using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                var path = ctx.Request.Url!.AbsolutePath;
                // Recorded before the answer is written, so once the client has its answer the
                // request is sure to be in the list.
                lock (requests)
                {
                    requests.Add(new Captured(ctx.Request.HttpMethod, path, body, ctx.Request.Headers["Content-Type"], ctx.Request.Headers["key"], ctx.Request.Headers["secret"]));
                }

                var bytes = Encoding.UTF8.GetBytes(answer(path));
                ctx.Response.StatusCode = 200;
                // The length is that of the encoded bytes, which can be greater than the number of
                // characters in the string.
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
        }
    }

    /// <summary>
    /// A header that was not sent is stored as null, which is how the test tells a missing content
    /// type from an empty one.
    /// </summary>
    private sealed record Captured(string Method, string Path, string Body, string? ContentType, string? Key, string? Secret);
}
