using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Glimmerfold.TokenServer;

/// <summary>
/// A running local token server: Kestrel on 127.0.0.1 only, the four service endpoints and the loopback admin
/// routes. Tests start it in-process; the program starts it from the command line.
/// </summary>
public sealed class TokenServerApp : IAsyncDisposable
{
    private readonly WebApplication app;

    private TokenServerApp(WebApplication app, ServerCredentials credentials, TokenStore store, FaultInjector faults, Uri address)
    {
        this.app = app;
        Credentials = credentials;
        Store = store;
        Faults = faults;
        Address = address;
    }

    public Uri Address { get; }

    public ServerCredentials Credentials { get; }

    public TokenStore Store { get; }

    public FaultInjector Faults { get; }

    public static async Task<TokenServerApp> StartAsync(TokenServerOptions options, CancellationToken cancel = default)
    {
        var credentials = ServerCredentials.LoadOrCreate(options.DataDirectory);
        var store = new TokenStore(options.DataDirectory, options.InitialBudget);
        await store.LinkDeviceAsync(credentials.DeviceId).ConfigureAwait(false);
        var faults = new FaultInjector();

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.AddServerHeader = false;

            // A little headroom over our own limit, so an oversized body reaches the endpoint and gets its 413 body.
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes * 4L;
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
        var app = builder.Build();
        TokenEndpoints.Map(app, new TokenEndpoints(credentials, store, faults, options.MaxBodyBytes, app.Lifetime.ApplicationStopping));

        await app.StartAsync(cancel).ConfigureAwait(false);
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the server started without an address");
        return new TokenServerApp(app, credentials, store, faults, new Uri(bound.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal)));
    }

    public Task WaitForShutdownAsync(CancellationToken cancel = default) => app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        Store.Dispose();
    }
}
