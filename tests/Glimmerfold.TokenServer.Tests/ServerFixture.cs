using System.Net.Http.Headers;
using System.Text;

namespace Glimmerfold.TokenServer.Tests;

/// <summary>A real server on a free loopback port over a throwaway data folder, and a client that speaks to it as the game does.</summary>
internal sealed class ServerFixture : IAsyncDisposable
{
    private readonly Action<TokenServerOptions>? configure;

    private ServerFixture(string folder, TokenServerApp server, Action<TokenServerOptions>? configure)
    {
        this.configure = configure;
        Folder = folder;
        Server = server;
        Http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
    }

    public string Folder { get; }

    public TokenServerApp Server { get; private set; }

    public HttpClient Http { get; private set; }

    public ServerCredentials Credentials => Server.Credentials;

    /// <summary>Starts a server; <paramref name="configure"/> adjusts its options, at this start and every restart.</summary>
    public static async Task<ServerFixture> StartAsync(double budget = 10_000, string? folder = null, Action<TokenServerOptions>? configure = null)
    {
        folder ??= NewFolder();
        var options = new TokenServerOptions { DataDirectory = folder, InitialBudget = budget };
        configure?.Invoke(options);
        var server = await TokenServerApp.StartAsync(options);
        return new ServerFixture(folder, server, configure);
    }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "glimmerfold-tokens-" + Guid.NewGuid().ToString("N"));

    /// <summary>Stops the server and starts a new one on the same data folder.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        var options = new TokenServerOptions { DataDirectory = Folder };
        configure?.Invoke(options);
        Server = await TokenServerApp.StartAsync(options);
        Http = new HttpClient { BaseAddress = Server.Address, Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>Sends like the game: raw UTF-8 JSON, no Content-Type, the key and secret headers unless told otherwise.</summary>
    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? body = null, string? key = null, string? secret = null, bool withHeaders = true) =>
        Http.SendAsync(Request(method, path, body, key, secret, withHeaders));

    public HttpRequestMessage Request(HttpMethod method, string path, string? body = null, string? key = null, string? secret = null, bool withHeaders = true)
    {
        var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        }

        if (withHeaders)
        {
            request.Headers.TryAddWithoutValidation("key", key ?? Credentials.PartnerKey);
            request.Headers.TryAddWithoutValidation("secret", secret ?? Credentials.ClientSecret);
        }

        return request;
    }

    /// <summary>A reward to the pre-linked device's account, as the game sends it, with an idempotency key when given.</summary>
    public async Task<(int Status, string Body, bool Replayed)> RewardAsync(double amount, string? idempotencyKey, string? account = null)
    {
        using var request = Request(HttpMethod.Post, "/endpoints/reward", $$"""{"user_id":"{{account ?? AccountOfPrelinkedDevice()}}","reward":{{amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""");
        if (idempotencyKey is not null)
        {
            request.Headers.TryAddWithoutValidation("Idempotency-Key", idempotencyKey);
        }

        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.Contains("Idempotent-Replayed"));
    }

    public async Task<(int Status, string Body)> CallAsync(HttpMethod method, string path, string? body = null, string? key = null, string? secret = null, bool withHeaders = true)
    {
        using var response = await SendAsync(method, path, body, key, secret, withHeaders);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public string AccountOfPrelinkedDevice() =>
        Server.Store.AccountOfDevice(Credentials.DeviceId) ?? throw new InvalidOperationException("the pre-linked device has no account");

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
