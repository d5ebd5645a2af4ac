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
/// A local token server: Kestrel on 127.0.0.1 only, the four service endpoints and the loopback admin routes.
/// <see cref="Open"/> readies the data folder (credentials, ledger, the pre-linked device) without listening;
/// <see cref="ServeAsync"/> starts serving. Tests and the command line use <see cref="StartAsync"/>, which does
/// both; the game opens first, so it knows the credentials before the server answers.
/// </summary>
public sealed class TokenServerApp : IAsyncDisposable
{
    private readonly TokenServerOptions options;
    private WebApplication? app;
    private Uri? address;
    private int disposed;

    private TokenServerApp(TokenServerOptions options, ServerCredentials credentials, TokenStore store)
    {
        this.options = options;
        Credentials = credentials;
        Store = store;
        if (options.ListenSocket?.LocalEndPoint is IPEndPoint bound)
        {
            address = new Uri($"http://127.0.0.1:{bound.Port}/");
        }
    }

    /// <summary>Where the server answers: known once it serves, or from the start when it was given its socket.</summary>
    public Uri Address => address ?? throw new InvalidOperationException("the token server has no address before it serves");

    public ServerCredentials Credentials { get; }

    public TokenStore Store { get; }

    public FaultInjector Faults { get; } = new();

    /// <summary>
    /// Readies the data folder: checks its files, opens the ledger, reads or makes the credentials and links their
    /// device. A folder it cannot use throws <see cref="TokenServerStartException"/> and is left as it was found.
    /// </summary>
    public static TokenServerApp Open(TokenServerOptions options)
    {
        var folder = options.DataDirectory;
        var folderExisted = Directory.Exists(folder);
        HashSet<string> found = [];
        TokenStore? store = null;
        try
        {
            if (folderExisted)
            {
                found = Directory.EnumerateFileSystemEntries(folder).ToHashSet(StringComparer.Ordinal);
            }

            // The ledger first: a damaged one refuses the start before any credentials are made for it.
            store = new TokenStore(folder, options.InitialBudget, options.Clock, options.RewardKeyLifetime);
            var credentials = ServerCredentials.LoadOrCreate(folder);
            store.LinkDeviceAsync(credentials.DeviceId).GetAwaiter().GetResult();
            return new TokenServerApp(options, credentials, store);
        }
        catch (Exception ex) when (ex is TokenServerStartException or Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            store?.Dispose();
            RemoveWhatThisStartMade(folder, folderExisted, found);
            throw ex as TokenServerStartException ?? new TokenServerStartException($"cannot use the data folder {folder}: {ex.Message}", ex);
        }
    }

    /// <summary>Opens the data folder and serves.</summary>
    public static async Task<TokenServerApp> StartAsync(TokenServerOptions options, CancellationToken cancel = default)
    {
        var server = Open(options);
        try
        {
            await server.ServeAsync(cancel).ConfigureAwait(false);
            return server;
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Starts answering on the loopback port (or the socket) of the options.</summary>
    public async Task ServeAsync(CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDirectory });
        builder.Logging.ClearProviders();
        if (!options.StopOnSignals)
        {
            // The console lifetime would stop the server the moment Ctrl+C or SIGTERM arrives, while the game still
            // quits (and may still be paid an answer); the owner stops it once it is done, and the signals stay its own.
            builder.Services.AddSingleton<IHostLifetime, HostOwnedLifetime>();
        }

        if (options.ListenSocket is { } socket)
        {
            builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = _ => socket);
        }

        builder.WebHost.UseKestrel(kestrel =>
        {
            if (options.ListenSocket?.LocalEndPoint is IPEndPoint bound)
            {
                kestrel.Listen(bound);
            }
            else
            {
                kestrel.Listen(IPAddress.Loopback, options.Port);
            }

            kestrel.AddServerHeader = false;

            // A little headroom over our own limit, so an oversized body reaches the endpoint and gets its 413 body.
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes * 4L;
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
        var web = builder.Build();
        TokenEndpoints.Map(web, new TokenEndpoints(Credentials, Store, Faults, options.MaxBodyBytes, web.Lifetime.ApplicationStopping));
        app = web;

        await web.StartAsync(cancel).ConfigureAwait(false);
        var bound = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the server started without an address");
        address ??= new Uri(bound.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal));
    }

    public Task WaitForShutdownAsync(CancellationToken cancel = default) =>
        app?.WaitForShutdownAsync(cancel) ?? throw new InvalidOperationException("the token server is not serving");

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        if (app is not null)
        {
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }

        // Kestrel closes a socket it took over; one it never took is closed here, so nothing waits on its backlog.
        options.ListenSocket?.Dispose();
        Store.Dispose();
    }

    private static void RemoveWhatThisStartMade(string folder, bool folderExisted, HashSet<string> found)
    {
        try
        {
            if (!folderExisted)
            {
                Directory.Delete(folder, recursive: true);
                return;
            }

            // Unreadable credentials set aside on the way are what was there before, under a new name: they stay.
            foreach (var entry in Directory.EnumerateFiles(folder))
            {
                if (!found.Contains(entry) && !entry.Contains(".unreadable-", StringComparison.Ordinal))
                {
                    File.Delete(entry);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private sealed class HostOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
