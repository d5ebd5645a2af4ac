/*
 * Exercises the token server over HTTP: its game endpoints, credentials, request limits,
 * concurrent payments, injected faults, restarts and admin routes. Apart from the last test, which
 * calls ServerCredentials directly, each test starts a ServerFixture on its own data folder.
 * Requests go through CallAsync, which adds the right key and secret by default, or are built by
 * hand where a test needs other headers or content. The answer is then compared with Server.Store,
 * which shows what was really recorded.
 */
using System.Text.Json;

namespace Glimmerfold.TokenServer.Tests;

/// <summary>
/// A well-formed request that is refused, for an unknown user or a spent budget for instance, still
/// gets status 200 with an error object in its body. Tests therefore read the body or the ledger as
/// well as the status.
/// </summary>
public sealed class TokenServerTests
{
    [Fact]
    public async Task The_four_endpoints_answer_the_game_on_loopback()
    {
        await using var f = await ServerFixture.StartAsync(budget: 10_000);
        Assert.Equal("127.0.0.1", f.Server.Address.Host);
        var account = f.AccountOfPrelinkedDevice();

        var login = await f.CallAsync(HttpMethod.Post, "/endpoints/login/device-id", $$"""{"device_id":"{{f.Credentials.DeviceId}}","app_id":"{{f.Credentials.AppId}}"}""");
        var reward = await f.CallAsync(HttpMethod.Post, "/endpoints/reward", $$"""{"user_id":"{{account}}","reward":2.5}""");
        var balance = await f.CallAsync(HttpMethod.Get, "/endpoints/balance");
        var track = await f.CallAsync(HttpMethod.Post, "/endpoints/track", $$"""{"app_id":"{{f.Credentials.AppId}}","user_id":"{{account}}"}""");

        Assert.Equal((200, $$"""{"id":"{{account}}"}"""), login);
        Assert.Equal(200, reward.Status);
        // 10,000 - 2.5 = 9,997.5, read after the reward and before the tracking call.
        Assert.Equal(9_997.5, JsonDocument.Parse(balance.Body).RootElement.GetProperty("zrb").GetDouble());
        Assert.Equal(200, track.Status);
        // A 200 may carry an error, so the bodies are searched too.
        Assert.All(new[] { login.Body, reward.Body, balance.Body, track.Body }, b => Assert.DoesNotContain("error", b, StringComparison.Ordinal));
        Assert.Equal([2.5], f.Server.Store.Ledger().Select(e => e.Amount));
        Assert.Equal(1, f.Server.Store.TrackedCount());
    }

    /// <summary>
    /// Credentials are generated for each folder and unknown here, so SECRET, KEY and KEY+ are
    /// markers the test replaces. A null makes the fixture send the right value, and false leaves
    /// both headers out.
    /// </summary>
    public static TheoryData<string, string?, string?, bool> BadCredentials => new()
    {
        { "no headers", null, null, false },
        { "wrong key", "x", null, true },
        { "wrong secret", null, "x", true },
        { "key and secret swapped", "SECRET", "KEY", true },
        { "key with one letter more", "KEY+", null, true },
    };

    [Theory]
    [MemberData(nameof(BadCredentials))]
    public async Task A_request_without_the_right_key_and_secret_gets_401_and_changes_nothing(string why, string? key, string? secret, bool withHeaders)
    {
        await using var f = await ServerFixture.StartAsync(budget: 100);
        // KEY+ becomes the right key with one letter added, which a comparison of the beginning
        // alone would accept. In the swapped case both values are real but sit in the wrong
        // headers.
        key = key switch { "SECRET" => f.Credentials.ClientSecret, "KEY+" => f.Credentials.PartnerKey + "a", _ => key };
        secret = secret == "KEY" ? f.Credentials.PartnerKey : secret;
        // The body is a valid reward that the budget covers, so the credentials are the sole
        // reason for a refusal.
        var body = $$"""{"user_id":"{{f.AccountOfPrelinkedDevice()}}","reward":5}""";

        var (status, answer) = await f.CallAsync(HttpMethod.Post, "/endpoints/reward", body, key, secret, withHeaders);

        Assert.True(status == 401, why);
        Assert.Contains("\"error\"", answer, StringComparison.Ordinal);
        Assert.Empty(f.Server.Store.Ledger());
        Assert.Equal(100, f.Server.Store.Balance());
    }

    /// <summary>
    /// Each row holds a path, a body, the expected status and the expected error code. Bodies that
    /// do not parse or have the wrong shape get 400; readable ones that break a rule get 200 and a
    /// code of their own. The two login rows each have one wrong field, which shows which check
    /// refused them.
    /// </summary>
    public static TheoryData<string, string, int, string> BadBodies => new()
    {
        { "/endpoints/reward", "{\"user_id\": ", 400, "E400" },
        { "/endpoints/reward", "[1,2]", 400, "E400" },
        { "/endpoints/reward", "{\"user_id\":5,\"reward\":1}", 400, "E400" },
        { "/endpoints/reward", "{\"user_id\":\"nobody\",\"reward\":1}", 200, "E_USER" },
        { "/endpoints/reward", "{\"user_id\":\"ACCOUNT\",\"reward\":0}", 200, "E_AMOUNT" },
        { "/endpoints/reward", "{\"user_id\":\"ACCOUNT\",\"reward\":-3}", 200, "E_AMOUNT" },
        { "/endpoints/reward", "{\"user_id\":\"ACCOUNT\",\"reward\":1e308}", 200, "E_BUDGET" },
        { "/endpoints/login/device-id", "{\"device_id\":\"unknown\",\"app_id\":\"APP\"}", 200, "E_DEVICE" },
        { "/endpoints/login/device-id", "{\"device_id\":\"DEVICE\",\"app_id\":\"0000\"}", 200, "E_APP" },
        { "/endpoints/track", "", 400, "E400" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_bad_body_gets_an_error_body_and_pays_nothing(string path, string body, int status, string code)
    {
        await using var f = await ServerFixture.StartAsync(budget: 100);
        // Fills in the values known once the server runs. The ordinal match is case-sensitive, so
        // property names such as device_id and app_id stay as they are.
        body = body.Replace("ACCOUNT", f.AccountOfPrelinkedDevice(), StringComparison.Ordinal)
            .Replace("DEVICE", f.Credentials.DeviceId, StringComparison.Ordinal)
            .Replace("APP", f.Credentials.AppId, StringComparison.Ordinal);

        var answer = await f.CallAsync(HttpMethod.Post, path, body);

        Assert.Equal(status, answer.Status);
        Assert.Equal(code, JsonDocument.Parse(answer.Body).RootElement.GetProperty("error").GetProperty("code").GetString());
        Assert.Empty(f.Server.Store.Ledger());
        Assert.Equal(100, f.Server.Store.Balance());
    }

    [Fact]
    public async Task Bodies_over_4_ki_b_get_413_whether_their_length_is_announced_or_not()
    {
        await using var f = await ServerFixture.StartAsync();
        // 5,000 letters and 25 characters of JSON around them make 5,025 bytes, above the limit of
        // 4,096.
        var big = "{\"user_id\":\"" + new string('a', 5000) + "\",\"reward\":1}";

        var announced = await f.CallAsync(HttpMethod.Post, "/endpoints/reward", big);
        // Built by hand because the fixture's byte content has a known length and would announce
        // it. A chunked body has no Content-Length, so the server can find the excess only while
        // reading.
        using var chunked = new HttpRequestMessage(HttpMethod.Post, "/endpoints/reward") { Content = new StreamContent(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(big))) };
        chunked.Headers.TransferEncodingChunked = true;
        chunked.Headers.TryAddWithoutValidation("key", f.Credentials.PartnerKey);
        chunked.Headers.TryAddWithoutValidation("secret", f.Credentials.ClientSecret);
        using var unannounced = await f.Http.SendAsync(chunked);

        Assert.Equal(413, announced.Status);
        Assert.Equal(413, (int)unannounced.StatusCode);
        Assert.Contains("E413", announced.Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Fifty_rewards_at_once_never_take_the_budget_below_zero()
    {
        await using var f = await ServerFixture.StartAsync(budget: 30);
        // 30 / 1.5 = 20, so 20 of the 50 requests can be paid and the other 30 must be refused.
        // Multiples of 1.5 are exact in a double, which lets the balance be compared with 0
        // directly.
        var body = $$"""{"user_id":"{{f.AccountOfPrelinkedDevice()}}","reward":1.5}""";

        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => f.CallAsync(HttpMethod.Post, "/endpoints/reward", body)));

        // Refusals for lack of budget also have status 200, so a payment is counted by the absence
        // of an error in the body.
        var paid = answers.Count(a => a.Status == 200 && !a.Body.Contains("error", StringComparison.Ordinal));
        Assert.Equal(20, paid);
        Assert.Equal(50 - paid, answers.Count(a => a.Body.Contains("E_BUDGET", StringComparison.Ordinal)));
        Assert.Equal(0, f.Server.Store.Balance());
        Assert.Equal(20, f.Server.Store.Ledger().Count);
    }

    [Fact]
    public async Task A_reward_repeated_with_its_idempotency_key_gets_the_first_answer_and_pays_nothing_more()
    {
        await using var f = await ServerFixture.StartAsync(budget: 100);
        var body = $$"""{"user_id":"{{f.AccountOfPrelinkedDevice()}}","reward":2}""";

        // Sends the same reward of 2 with the given key, or with no key header when it is null.
        async Task<(int Status, string Body)> Reward(string? key)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/endpoints/reward") { Content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(body)) };
            request.Headers.TryAddWithoutValidation("key", f.Credentials.PartnerKey);
            request.Headers.TryAddWithoutValidation("secret", f.Credentials.ClientSecret);
            if (key is not null)
            {
                request.Headers.TryAddWithoutValidation(TokenEndpoints.IdempotencyHeader, key);
            }

            using var response = await f.Http.SendAsync(request);
            return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        // Repeats of one attempt, some of them at the same time, pay once and all read the same answer.
        var first = await Reward("attempt-1");
        // The first answer is already in, so these five race one another as replays and none of
        // them may pay.
        var repeats = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => Reward("attempt-1")));
        Assert.Equal(200, first.Status);
        Assert.All(repeats, r => Assert.Equal(first, r));
        Assert.Single(f.Server.Store.Ledger());

        // Another key, or none, is another reward; a key that is no key is refused and pays nothing.
        Assert.Equal(200, (await Reward("attempt-2")).Status);
        Assert.Equal(200, (await Reward(null)).Status);
        var bad = await Reward(new string('k', 129));
        Assert.Equal(400, bad.Status);
        Assert.Equal(3, f.Server.Store.Ledger().Count);
        // attempt-1, attempt-2 and the request without a key paid 2 each: 100 - 6 = 94. The key of
        // 129 characters added nothing.
        Assert.Equal(94, f.Server.Store.Balance());
    }

    [Fact]
    public async Task A_restart_keeps_the_ledger_the_budget_the_devices_and_the_credentials()
    {
        await using var f = await ServerFixture.StartAsync(budget: 50);
        var account = f.AccountOfPrelinkedDevice();
        // Taken before the restart, because the fixture's property reads from whichever server is
        // current.
        var credentials = f.Credentials;
        await f.CallAsync(HttpMethod.Post, "/endpoints/reward", $$"""{"user_id":"{{account}}","reward":7}""");

        await f.RestartAsync();

        Assert.Equal(credentials, f.Credentials);
        Assert.Equal(account, f.AccountOfPrelinkedDevice());
        // RestartAsync passes no initial budget, so 50 - 7 = 43 has to come from the data folder
        // and not from the options.
        Assert.Equal(43, f.Server.Store.Balance());
        Assert.Equal([(account, 7.0)], f.Server.Store.Ledger().Select(e => (e.AccountId, e.Amount)));
    }

    /// <summary>
    /// The columns are the fault, the status given to it and the status the client should see. Only
    /// the Status fault changes the code here; the other three spoil the body of a 200.
    /// </summary>
    [Theory]
    [InlineData(FaultKind.Status, 503, 503)]
    [InlineData(FaultKind.ErrorBody, 0, 200)]
    [InlineData(FaultKind.Malformed, 0, 200)]
    [InlineData(FaultKind.Empty, 0, 200)]
    public async Task An_injected_fault_answers_as_told_and_pays_nothing(FaultKind kind, int status, int expectedStatus)
    {
        await using var f = await ServerFixture.StartAsync(budget: 100);
        f.Server.Faults.Set("reward", new Fault(kind, Status: status));

        var answer = await f.CallAsync(HttpMethod.Post, "/endpoints/reward", $$"""{"user_id":"{{f.AccountOfPrelinkedDevice()}}","reward":1}""");

        Assert.Equal(expectedStatus, answer.Status);
        Assert.Empty(f.Server.Store.Ledger());
        if (kind == FaultKind.Malformed)
        {
            // ThrowsAny is needed because the parser throws a type derived from JsonException.
            Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(answer.Body));
        }
        else if (kind == FaultKind.Empty)
        {
            Assert.Equal(string.Empty, answer.Body);
        }
        else
        {
            Assert.Contains("error", answer.Body, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Dropped_hanging_and_delayed_answers_behave_as_told_and_only_the_delay_serves()
    {
        await using var f = await ServerFixture.StartAsync();
        // Setting a fault replaces the one the route had, so the cases below follow one another
        // without a clear between them.
        f.Server.Faults.Set("balance", new Fault(FaultKind.Drop));
        await Assert.ThrowsAsync<HttpRequestException>(() => f.SendAsync(HttpMethod.Get, "/endpoints/balance"));

        f.Server.Faults.Set("balance", new Fault(FaultKind.Hang));
        // Nothing will answer, so the wait is cut at 300 ms instead of running to the client's
        // 10-second timeout.
        using (var patient = new CancellationTokenSource(TimeSpan.FromMilliseconds(300)))
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/endpoints/balance");
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => f.Http.SendAsync(request, patient.Token));
        }

        f.Server.Faults.Set("balance", new Fault(FaultKind.Delay, DelayMs: 150));
        var started = System.Diagnostics.Stopwatch.StartNew();
        var delayed = await f.CallAsync(HttpMethod.Get, "/endpoints/balance");
        // Asks for 140 ms, not 150, to leave room for timer rounding.
        Assert.True(started.ElapsedMilliseconds >= 140, "the delay was not applied");
        Assert.Equal(200, delayed.Status);

        f.Server.Faults.Set("balance", Fault.None);
        Assert.Equal(200, (await f.CallAsync(HttpMethod.Get, "/endpoints/balance")).Status);
    }

    [Fact]
    public async Task Admin_routes_want_the_credentials_and_set_faults_and_devices()
    {
        await using var f = await ServerFixture.StartAsync();

        // The same request is sent without and then with credentials, so the headers alone account
        // for the 401.
        var refused = await f.CallAsync(HttpMethod.Post, "/admin/devices", """{"device_id":"phone-2"}""", withHeaders: false);
        var linked = await f.CallAsync(HttpMethod.Post, "/admin/devices", """{"device_id":"phone-2"}""");
        var fault = await f.CallAsync(HttpMethod.Post, "/admin/faults/login", """{"kind":"Status","status":500}""");
        // The unknown kind must be refused and must also leave the earlier fault in place: the
        // login that follows still gets 500.
        var badKind = await f.CallAsync(HttpMethod.Post, "/admin/faults/login", """{"kind":"Explode"}""");
        var login = await f.CallAsync(HttpMethod.Post, "/endpoints/login/device-id", $$"""{"device_id":"phone-2","app_id":"{{f.Credentials.AppId}}"}""");
        // Clearing the faults lets the same login through, and it must then return the account
        // made when phone-2 was linked.
        await f.CallAsync(HttpMethod.Delete, "/admin/faults");
        var loginAfter = await f.CallAsync(HttpMethod.Post, "/endpoints/login/device-id", $$"""{"device_id":"phone-2","app_id":"{{f.Credentials.AppId}}"}""");

        Assert.Equal(401, refused.Status);
        var account = JsonDocument.Parse(linked.Body).RootElement.GetProperty("id").GetString();
        Assert.NotEqual(f.AccountOfPrelinkedDevice(), account);
        Assert.Equal(200, fault.Status);
        Assert.Equal(400, badKind.Status);
        Assert.Equal(500, login.Status);
        Assert.Equal($$"""{"id":"{{account}}"}""", loginAfter.Body);
    }

    [Fact]
    public async Task The_admin_ledger_comes_in_pages_after_a_ledger_id_and_wants_the_credentials()
    {
        await using var f = await ServerFixture.StartAsync(budget: 100);
        // The amounts 1 to 5 also show the order of payment, so a page can be checked by its
        // amounts. Their sum of 15 stays within the budget, and with no key each call is a
        // separate payment.
        for (var i = 1; i <= 5; i++)
        {
            await f.RewardAsync(i, null);
        }

        async Task<double[]> PageAsync(string query)
        {
            var (status, body) = await f.CallAsync(HttpMethod.Get, "/admin/ledger" + query);
            Assert.Equal(200, status);
            return JsonDocument.Parse(body).RootElement.EnumerateArray().Select(e => e.GetProperty("amount").GetDouble()).ToArray();
        }

        Assert.Equal(new[] { 1d, 2d, 3d, 4d, 5d }, await PageAsync(string.Empty));
        Assert.Equal(new[] { 1d, 2d }, await PageAsync("?limit=2"));
        // The id given as after is left out of the page: after the second entry come 3 and 4. Past
        // the last entry the answer is an empty array and not an error.
        Assert.Equal(new[] { 3d, 4d }, await PageAsync($"?after={f.Server.Store.Ledger()[1].Id}&limit=2"));
        Assert.Empty(await PageAsync($"?after={f.Server.Store.Ledger()[4].Id}"));
        // A limit of 0 or 1001, a negative or non-numeric after, and a parameter given twice are
        // refused, not adjusted to a usable value.
        foreach (var bad in new[] { "?limit=0", "?limit=1001", "?after=-1", "?after=x", "?limit=2&limit=3" })
        {
            Assert.Equal(400, (await f.CallAsync(HttpMethod.Get, "/admin/ledger" + bad)).Status);
        }

        Assert.Equal(401, (await f.CallAsync(HttpMethod.Get, "/admin/ledger?limit=2", withHeaders: false)).Status);
        Assert.Equal(401, (await f.CallAsync(HttpMethod.Get, "/admin/ledger", secret: "x")).Status);
    }

    [Fact]
    public void Credentials_are_made_once_per_folder_and_have_the_service_shapes()
    {
        // The folder does not exist yet, so the first LoadOrCreate has to make it, and the second
        // has to read back what the first stored.
        var folder = Path.Combine(Path.GetTempPath(), "glimmerfold-creds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = ServerCredentials.LoadOrCreate(folder);
            var again = ServerCredentials.LoadOrCreate(folder);
            var other = ServerCredentials.LoadOrCreate(folder + "-other");
            // Removed before the assertions, because the finally block deletes just the first
            // folder.
            Directory.Delete(folder + "-other", true);

            Assert.Equal(first, again);
            Assert.NotEqual(first.PartnerKey, other.PartnerKey);
            // The key is 40 letters or digits, the secret 100, and the app id 16 digits; the
            // anchors rule out anything longer.
            Assert.Matches("^[A-Za-z0-9]{40}$", first.PartnerKey);
            Assert.Matches("^[A-Za-z0-9]{100}$", first.ClientSecret);
            Assert.Matches("^[0-9]{16}$", first.AppId);
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, ServerCredentials.FileName)));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
