/*
 * Answers the game's login, balance, reward and track requests over HTTP, and lets local callers
 * set faults, link devices and read the ledger. Map registers one shared instance for all
 * requests, so anything that belongs to a single request travels in its HttpContext. Game handlers
 * begin with ServeAsync and admin handlers with AdminAsync; then the body or query is checked, the
 * store or fault table is called, and JsonAsync or ErrorAsync writes the answer. A gate or reader
 * that returns false or null has already dealt with the request, so the handler must return
 * without writing. Nearly all answers end in WriteAsync, where the faults that strike after
 * serving take effect.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace Glimmerfold.TokenServer;

/// <summary>
/// The service's four endpoints and the admin routes. Bodies are read by hand rather than bound, because the game
/// sends raw JSON with no Content-Type and every malformed or oversized body must get an error body, not a bare
/// framework answer. Success bodies are built only from our own values, so they never contain "error", which the
/// client reads as a failure anywhere in an answer.
/// </summary>
internal sealed class TokenEndpoints(ServerCredentials credentials, TokenStore store, FaultInjector faults, int maxBodyBytes, CancellationToken stopping)
{
    public const string KeyHeader = "key";
    public const string SecretHeader = "secret";

    /// <summary>Names one reward attempt: a repeat with the same key for the same account is answered, not paid.</summary>
    public const string IdempotencyHeader = "Idempotency-Key";

    /// <summary>Set on an answer that repeats the one given to an earlier request with the same idempotency key.</summary>
    public const string ReplayedHeader = "Idempotent-Replayed";

    /// <summary>
    /// Inclusive limit, used by both the check in TryIdempotencyKey and the error text: 128
    /// characters pass, 129 are refused.
    /// </summary>
    public const int MaxIdempotencyKeyLength = 128;
    /// <summary>
    /// TryQueryNumber hands this back without a range check when "limit" is absent, so it must
    /// itself lie between 1 and TokenStore.MaxPageSize.
    /// </summary>
    public const int DefaultPageSize = 100;

    // Where a fault that lets the request be served waits for the answer, to drop or withhold it.
    private static readonly object AfterServingItem = new();

    public static void Map(WebApplication routes, TokenEndpoints endpoints)
    {
        // A ledger that fails mid-request (a full disk, a file damaged while serving) still gets an error body.
        routes.Use(async (ctx, next) =>
        {
            // Wraps the handlers mapped below. Once a response has started, its status and headers
            // can no longer change, so the filter then lets the exception travel on instead of
            // attempting a second answer.
            try
            {
                await next(ctx).ConfigureAwait(false);
            }
            catch (SqliteException) when (!ctx.Response.HasStarted)
            {
                // Goes through WriteAsync like other answers, so with an after-serving fault set
                // the connection is dropped here instead of the E500 being sent.
                await ErrorAsync(ctx, StatusCodes.Status500InternalServerError, "E500", "the ledger could not be read or written").ConfigureAwait(false);
            }
        });
        routes.MapPost("/endpoints/login/device-id", endpoints.LoginAsync);
        routes.MapGet("/endpoints/balance", endpoints.BalanceAsync);
        routes.MapPost("/endpoints/reward", endpoints.RewardAsync);
        routes.MapPost("/endpoints/track", endpoints.TrackAsync);
        routes.MapPost("/admin/faults/{endpoint}", endpoints.SetFaultAsync);
        routes.MapDelete("/admin/faults", endpoints.ClearFaultsAsync);
        routes.MapPost("/admin/devices", endpoints.AddDeviceAsync);
        routes.MapGet("/admin/ledger", endpoints.LedgerAsync);
    }

    /// <summary>
    /// Turns a device id into its account id. Malformed input gets a 400, while a well-formed
    /// request naming an unknown app or device gets 200 with an error body, which the client
    /// recognises by the word "error" rather than by the status.
    /// </summary>
    private async Task LoginAsync(HttpContext ctx)
    {
        if (!await ServeAsync(ctx, "login"))
        {
            return;
        }

        if (await ReadObjectAsync(ctx) is not { } body)
        {
            return;
        }

        if (!TryString(body, "device_id", out var deviceId) || !TryString(body, "app_id", out var appId))
        {
            await ErrorAsync(ctx, StatusCodes.Status400BadRequest, "E400", "device_id and app_id must be strings");
            return;
        }

        if (!string.Equals(appId, credentials.AppId, StringComparison.Ordinal))
        {
            await ErrorAsync(ctx, StatusCodes.Status200OK, "E_APP", "unknown app");
            return;
        }

        var account = store.AccountOfDevice(deviceId);
        if (account is null)
        {
            await ErrorAsync(ctx, StatusCodes.Status200OK, "E_DEVICE", "unknown device");
            return;
        }

        await JsonAsync(ctx, new { id = account });
    }

    /// <summary>
    /// Takes no input beyond the credential headers, so no body is read; the figure is the store's
    /// single balance, not one per account.
    /// </summary>
    private async Task BalanceAsync(HttpContext ctx)
    {
        if (await ServeAsync(ctx, "balance"))
        {
            await JsonAsync(ctx, new { zrb = store.Balance() });
        }
    }

    private async Task RewardAsync(HttpContext ctx)
    {
        // The order matters: the body is read only once ServeAsync lets the request through, and
        // whichever of the two stops it has already answered or dropped it.
        if (!await ServeAsync(ctx, "reward") || await ReadObjectAsync(ctx) is not { } body)
        {
            return;
        }

        // The kind is tested before TryGetDouble because that call throws on an element that is
        // not a number, such as "5" in quotes, instead of returning false.
        if (!TryString(body, "user_id", out var userId) || !body.TryGetProperty("reward", out var rewardValue) ||
            rewardValue.ValueKind != JsonValueKind.Number || !rewardValue.TryGetDouble(out var amount))
        {
            await ErrorAsync(ctx, StatusCodes.Status400BadRequest, "E400", "user_id must be a string and reward a number");
            return;
        }

        // Leaves key null when the header is absent, which is valid: the reward is then paid
        // without a key to recognise a repeat by.
        if (!TryIdempotencyKey(ctx, out var key))
        {
            await ErrorAsync(ctx, StatusCodes.Status400BadRequest, "E400", $"{IdempotencyHeader} must be one value of 1 to {MaxIdempotencyKeyLength} visible ASCII characters");
            return;
        }

        // JSON cannot spell infinity, but a literal such as 1e400 overflows to it when parsed as a
        // double, so the finite check is needed as well as the sign check.
        if (!double.IsFinite(amount) || amount <= 0)
        {
            await ErrorAsync(ctx, StatusCodes.Status200OK, "E_AMOUNT", "reward must be above 0");
            return;
        }

        if (!store.AccountExists(userId))
        {
            await ErrorAsync(ctx, StatusCodes.Status200OK, "E_USER", "unknown user");
            return;
        }

        // Reached only with an existing account, a finite amount above 0 and a key that is null or
        // well formed. Budget and repeat decisions are left to the store, whose result picks the
        // answer below.
        var outcome = await store.PayAsync(userId, amount, key);
        switch (outcome.Result)
        {
            case RewardResult.OverBudget:
                await ErrorAsync(ctx, StatusCodes.Status200OK, "E_BUDGET", "not enough budget left");
                return;
            case RewardResult.KeyReused:
                await ErrorAsync(ctx, StatusCodes.Status422UnprocessableEntity, "E_IDEMPOTENCY", $"this {IdempotencyHeader} was used for a different reward");
                return;
            case RewardResult.Replayed:
                // A replay shares the success answer below, with the ledger id and amounts the
                // store returned, and differs only by this header. It must be set before
                // JsonAsync, since headers are fixed once the body starts.
                ctx.Response.Headers[ReplayedHeader] = "true";
                break;
        }

        await JsonAsync(ctx, new { ledger_id = outcome.LedgerId, paid = outcome.Amount, remaining = outcome.Remaining });
    }

    private async Task TrackAsync(HttpContext ctx)
    {
        if (!await ServeAsync(ctx, "track") || await ReadObjectAsync(ctx) is not { } body)
        {
            return;
        }

        if (!TryString(body, "app_id", out var appId) || !TryString(body, "user_id", out var userId))
        {
            await ErrorAsync(ctx, StatusCodes.Status400BadRequest, "E400", "app_id and user_id must be strings");
            return;
        }

        // Awaited before answering, so "tracked" is reported only after the store call has
        // finished without throwing.
        await store.TrackAsync(appId, userId);
        await JsonAsync(ctx, new { tracked = true });
    }

    private async Task SetFaultAsync(HttpContext ctx, string endpoint)
    {
        if (!await AdminAsync(ctx) || await ReadObjectAsync(ctx) is not { } body)
        {
            return;
        }

        // Enum.TryParse also accepts numeric text, so "99" parses to a value with no name;
        // IsDefined turns that away. Names are case-sensitive: "Delay" passes, "delay" does not.
        if (!TryString(body, "kind", out var kindText) || !Enum.TryParse<FaultKind>(kindText, ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
        {
            await ErrorAsync(ctx, StatusCodes.Status400BadRequest, "E400", "kind must be one of " + string.Join(", ", Enum.GetNames<FaultKind>()));
            return;
        }

        // Out-of-range numbers are replaced rather than refused: a delayMs of -5 becomes 0 and a
        // status of 700 becomes 500. The same defaults apply when the property is absent.
        var delay = body.TryGetProperty("delayMs", out var d) && d.TryGetInt32(out var ms) ? Math.Max(0, ms) : 0;
        var status = body.TryGetProperty("status", out var s) && s.TryGetInt32(out var code) && code is >= 100 and <= 599 ? code : 500;
        // Set returns false only for a name outside FaultInjector.Endpoints. Kind "None" goes the
        // same way and removes the endpoint's fault.
        if (!faults.Set(endpoint, new Fault(kind, delay, status)))
        {
            await ErrorAsync(ctx, StatusCodes.Status404NotFound, "E404", "no such endpoint");
            return;
        }

        await JsonAsync(ctx, new { endpoint, kind = kind.ToString() });
    }

    private async Task ClearFaultsAsync(HttpContext ctx)
    {
        if (await AdminAsync(ctx))
        {
            faults.Clear();
            await JsonAsync(ctx, new { cleared = true });
        }
    }

    private async Task AddDeviceAsync(HttpContext ctx)
    {
        if (!await AdminAsync(ctx) || await ReadObjectAsync(ctx) is not { } body)
        {
            return;
        }

        // Length counts UTF-16 units, so a character outside the basic plane uses two of the 128.
        if (!TryString(body, "device_id", out var deviceId) || deviceId.Length is 0 or > 128)
        {
            await ErrorAsync(ctx, StatusCodes.Status400BadRequest, "E400", "device_id must be 1 to 128 characters");
            return;
        }

        await JsonAsync(ctx, new { id = await store.LinkDeviceAsync(deviceId) });
    }

    /// <summary>One page of the ledger, oldest first: "after" a ledger id (0 from the start), at most "limit" rows (100 unless told).</summary>
    private async Task LedgerAsync(HttpContext ctx)
    {
        // Only the query is read here, not a body. To walk the whole ledger, a caller passes the
        // last ledger_id of one page as "after" for the next.
        if (!await AdminAsync(ctx))
        {
            return;
        }

        if (!TryQueryNumber(ctx, "after", 0, long.MaxValue, 0, out var after) || !TryQueryNumber(ctx, "limit", 1, TokenStore.MaxPageSize, DefaultPageSize, out var limit))
        {
            await ErrorAsync(ctx, StatusCodes.Status400BadRequest, "E400", $"after must be a ledger id (0 or more) and limit 1 to {TokenStore.MaxPageSize}");
            return;
        }

        // The range check above holds limit to TokenStore.MaxPageSize before it is narrowed to
        // int. The rows go out as a bare JSON array, not wrapped in an object.
        await JsonAsync(ctx, store.Ledger(after, (int)limit).Select(e => new { ledger_id = e.Id, account = e.AccountId, amount = e.Amount }));
    }

    /// <summary>Applies the endpoint's fault and the credential check; false when the request has been answered (or dropped) already.</summary>
    private async Task<bool> ServeAsync(HttpContext ctx, string endpoint)
    {
        var fault = faults.For(endpoint);
        // Faults come before the credential check, so a request with a wrong key meets them too.
        // Kinds that break, and None, which matches no case, go on to that check; the others
        // finish the request here and return false.
        switch (fault.Kind)
        {
            case FaultKind.Delay:
                // If the client disconnects during the delay, the cancelled wait throws and the
                // handler ends before touching the store.
                await Task.Delay(fault.DelayMs, ctx.RequestAborted).ConfigureAwait(false);
                break;
            case FaultKind.Hang:
                await HoldUntilGivenUpAsync(ctx, stopping).ConfigureAwait(false);
                return false;
            case FaultKind.DropAfterServing or FaultKind.HangAfterServing:
                // Only noted here, for WriteAsync to act on once the handler has done its work.
                // The stop token is stored along with the kind because WriteAsync is static and
                // cannot reach the constructor's parameters. A refusal of the credentials below is
                // dropped or withheld in the same way.
                ctx.Items[AfterServingItem] = (fault.Kind, stopping);
                break;
            case FaultKind.Status:
                await ErrorAsync(ctx, fault.Status, "E" + fault.Status.ToString(CultureInfo.InvariantCulture), "injected status");
                return false;
            case FaultKind.ErrorBody:
                await ErrorAsync(ctx, StatusCodes.Status200OK, "E_INJECTED", "injected error");
                return false;
            case FaultKind.Malformed:
                await TextAsync(ctx, StatusCodes.Status200OK, "{\"zrb\": <not json");
                return false;
            case FaultKind.Empty:
                // Bypasses WriteAsync because nothing is to be written; the explicit zero length
                // tells the client that the body is complete.
                ctx.Response.StatusCode = StatusCodes.Status200OK;
                ctx.Response.ContentLength = 0;
                return false;
            case FaultKind.Drop:
                ctx.Abort();
                return false;
        }

        if (!credentials.Accepts(ctx.Request.Headers[KeyHeader].FirstOrDefault(), ctx.Request.Headers[SecretHeader].FirstOrDefault()))
        {
            await ErrorAsync(ctx, StatusCodes.Status401Unauthorized, "E401", "bad key or secret");
            return false;
        }

        return true;
    }

    // The admin routes change what the server does, so they want the same credentials and a caller on this machine.
    private async Task<bool> AdminAsync(HttpContext ctx)
    {
        // A connection with no known remote address is refused along with remote ones. Injected
        // faults are not consulted on this path, so an admin can still clear them while every game
        // endpoint is failing.
        var remote = ctx.Connection.RemoteIpAddress;
        if (remote is null || !IPAddress.IsLoopback(remote))
        {
            await ErrorAsync(ctx, StatusCodes.Status403Forbidden, "E403", "admin routes answer loopback callers only");
            return false;
        }

        if (!credentials.Accepts(ctx.Request.Headers[KeyHeader].FirstOrDefault(), ctx.Request.Headers[SecretHeader].FirstOrDefault()))
        {
            await ErrorAsync(ctx, StatusCodes.Status401Unauthorized, "E401", "bad key or secret");
            return false;
        }

        return true;
    }

    /// <summary>Reads a JSON object body of at most the size limit; answers 413 or 400 itself and gives null then.</summary>
    private async Task<JsonElement?> ReadObjectAsync(HttpContext ctx)
    {
        // A chunked request has no declared length; comparing null gives false, so such a body
        // goes on to be measured by the read loop.
        if (ctx.Request.ContentLength > maxBodyBytes)
        {
            await ErrorAsync(ctx, StatusCodes.Status413PayloadTooLarge, "E413", "body too large");
            return null;
        }

        // One byte more than allowed, so excess shows without reading it all: with a limit of
        // 1024, a body of 1024 bytes passes, while a longer one fills all 1025 and is refused
        // below.
        var buffer = new byte[maxBodyBytes + 1];
        var length = 0;
        try
        {
            int read;
            // A single read may return only part of the body, so reading goes on until 0 marks its
            // end or the buffer is full.
            while (length < buffer.Length && (read = await ctx.Request.Body.ReadAsync(buffer.AsMemory(length), ctx.RequestAborted)) > 0)
            {
                length += read;
            }
        }
        catch (BadHttpRequestException)
        {
            // The web server reports a body over its own size limit by throwing during the read,
            // so that case gets the same answer as this class's limit.
            await ErrorAsync(ctx, StatusCodes.Status413PayloadTooLarge, "E413", "body too large");
            return null;
        }

        if (length > maxBodyBytes)
        {
            await ErrorAsync(ctx, StatusCodes.Status413PayloadTooLarge, "E413", "body too large");
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(buffer.AsMemory(0, length));
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                // The document is disposed on leaving this block; the clone stays usable by the
                // caller afterwards.
                return doc.RootElement.Clone();
            }
        }
        catch (JsonException)
        {
        }

        // Reached both by text that does not parse, including an empty body, and by valid JSON
        // with another root, such as [1].
        await ErrorAsync(ctx, StatusCodes.Status400BadRequest, "E400", "body must be a JSON object");
        return null;
    }

    /// <summary>
    /// Needs body to be a JSON object, as ReadObjectAsync guarantees. A missing property, a null
    /// and a value of another type all give false; an empty string counts as present, so callers
    /// that mind must check the length.
    /// </summary>
    private static bool TryString(JsonElement body, string name, out string value)
    {
        if (body.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.String)
        {
            value = element.GetString()!;
            return true;
        }

        value = string.Empty;
        return false;
    }

    /// <summary>The request's idempotency key: none (null), or exactly one value of visible ASCII characters.</summary>
    private static bool TryIdempotencyKey(HttpContext ctx, out string? key)
    {
        key = null;
        if (!ctx.Request.Headers.TryGetValue(IdempotencyHeader, out var values))
        {
            return true;
        }

        // A repeated header is refused rather than resolved to one of its values. The character
        // range leaves out spaces, control characters and anything beyond ASCII.
        if (values.Count != 1 || values[0] is not { Length: > 0 and <= MaxIdempotencyKeyLength } value || !value.All(c => c is > ' ' and <= '~'))
        {
            return false;
        }

        key = value;
        return true;
    }

    private static bool TryQueryNumber(HttpContext ctx, string name, long min, long max, long fallback, out long value)
    {
        // An absent parameter succeeds with the fallback, while a present but bad one fails, so a
        // typing mistake is reported rather than replaced by the default. After a failure the
        // value must not be used.
        value = fallback;
        if (!ctx.Request.Query.TryGetValue(name, out var values))
        {
            return true;
        }

        // NumberStyles.None admits digits alone, so "-1", "+5" and " 5" fail, as does a number too
        // large for long. Both bounds are inclusive.
        return values.Count == 1 && long.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }

    // The connection stays open without an answer until the client gives up or the server stops, then drops.
    private static async Task HoldUntilGivenUpAsync(HttpContext ctx, CancellationToken stopping)
    {
        // Linking the two tokens lets a server shutdown end the wait as well; with the client's
        // token alone, a patient client could hold up the stop.
        using (var either = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping))
        {
            try
            {
                // Has no timeout of its own, so cancellation is the normal way out and its
                // exception is swallowed.
                await Task.Delay(Timeout.Infinite, either.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }

        ctx.Abort();
    }

    /// <summary>
    /// Wraps code and message in an "error" object, the word the client looks for, so even a 200
    /// sent through here is read as a failure.
    /// </summary>
    private static Task ErrorAsync(HttpContext ctx, int status, string code, string message) =>
        WriteAsync(ctx, status, JsonSerializer.Serialize(new { error = new { code, message } }));

    private static Task JsonAsync(HttpContext ctx, object value) => WriteAsync(ctx, StatusCodes.Status200OK, JsonSerializer.Serialize(value));

    private static Task TextAsync(HttpContext ctx, int status, string text) => WriteAsync(ctx, status, text);

    private static async Task WriteAsync(HttpContext ctx, int status, string text)
    {
        // The handler has finished its store work by the time it answers, so a reward is already
        // in the ledger when the connection is cut here. Error answers are cut off in the same way
        // as successes.
        if (ctx.Items.TryGetValue(AfterServingItem, out var after) && after is (FaultKind kind, CancellationToken stopping))
        {
            if (kind == FaultKind.HangAfterServing)
            {
                await HoldUntilGivenUpAsync(ctx, stopping).ConfigureAwait(false);
            }

            ctx.Abort();
            return;
        }

        // Status and headers have to be set before the first body write, which sends them.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        var bytes = Encoding.UTF8.GetBytes(text);
        // Counted in encoded bytes, not characters: "é" is one character but two bytes in UTF-8,
        // and a wrong length would break the response.
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted).ConfigureAwait(false);
    }
}
