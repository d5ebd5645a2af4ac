using System.Net.Http.Headers;
using System.Text;

namespace Glimmerfold.TokenServer.Tests;

/// <summary>A real server on a free loopback port over a throwaway data folder, and a client that speaks to it as the game does.</summary>
internal sealed class ServerFixture : IAsyncDisposable
{
    private ServerFixture(string folder, TokenServerApp server)
    {
        Folder = folder;
        Server = server;
        Http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
    }

    public string Folder { get; }

    public TokenServerApp Server { get; private set; }

    public HttpClient Http { get; private set; }

    public ServerCredentials Credentials => Server.Credentials;

    public static async Task<ServerFixture> StartAsync(double budget = 10_000, string? folder = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "glimmerfold-tokens-" + Guid.NewGuid().ToString("N"));
        var server = await TokenServerApp.StartAsync(new TokenServerOptions { DataDirectory = folder, InitialBudget = budget });
        return new ServerFixture(folder, server);
    }

    /// <summary>Stops the server and starts a new one on the same data folder.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        Server = await TokenServerApp.StartAsync(new TokenServerOptions { DataDirectory = Folder });
        Http = new HttpClient { BaseAddress = Server.Address, Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>Sends like the game: raw UTF-8 JSON, no Content-Type, the key and secret headers unless told otherwise.</summary>
    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? body = null, string? key = null, string? secret = null, bool withHeaders = true)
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

        return Http.SendAsync(request);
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
