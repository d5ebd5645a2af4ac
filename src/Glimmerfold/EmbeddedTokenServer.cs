using System.Net;
using System.Net.Sockets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Platform;
using Glimmerfold.TokenServer;

namespace Glimmerfold;

/// <summary>
/// The local token server the program runs in its own process when the settings name no token service, so the plain
/// play command has the whole token flow against a real ledger. It starts beside the boot, never in its way: a
/// worker binds a loopback port, readies the ledger and credentials in the data folder's "token-server" folder and
/// serves; requests sent before it serves wait in the port's backlog. The game sees only settings: this server's
/// address, keys and pre-linked device, with the no-contact switch off. A folder it cannot use leaves the game on the
/// configured settings (the token service unavailable) with one log line.
/// </summary>
internal sealed class EmbeddedTokenServer : IServiceSettingsSource, IDisposable
{
    public const string FolderName = "token-server";

    // The first ask comes with the boot's first frame; readying the folder takes a small fraction of this.
    private static readonly TimeSpan ReadyWait = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly ServiceSettings configured;
    private readonly TaskCompletionSource<TokenServerApp> opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource stopping = new();
    private readonly Task running;
    private ServiceSettings? current;
    private volatile TokenServerApp? openedServer;
    private volatile string state = "starting";

    private EmbeddedTokenServer(ServiceSettings configured, string folder)
    {
        this.configured = configured;
        Folder = folder;
        running = Task.Run(() => RunAsync(folder));
    }

    /// <summary>The server's data folder: credentials.json and tokens.db.</summary>
    public string Folder { get; }

    /// <summary>"starting", "running" or "failed".</summary>
    public string State => state;

    /// <summary>Starts a server unless the settings name a token service or turn contact off; null when they do.</summary>
    public static EmbeddedTokenServer? StartUnlessConfigured(ServiceSettings configured, string dataRoot) =>
        configured.LiveUrl.Length > 0 || configured.DontContactServer == true
            ? null
            : new EmbeddedTokenServer(configured, Path.Combine(dataRoot, FolderName));

    /// <summary>The same settings for every ask of the run: this server's, or the configured ones when it could not start.</summary>
    public ServiceSettings Current(Runtime runtime) => current ??= Resolve();

    public void Dispose()
    {
        stopping.Cancel();
        running.Wait(StopWait);
        if (openedServer is { } server)
        {
            // Stopping answers what is in flight and closes the ledger's connections; a request that hangs is dropped.
            if (StopAsync(server).Wait(StopWait))
            {
                Log.Info("Local token server stopped");
            }
            else
            {
                Log.Warning("The local token server did not stop within {0} s", StopWait.TotalSeconds);
            }
        }

        stopping.Dispose();
    }

    private ServiceSettings Resolve()
    {
        try
        {
            if (!opened.Task.Wait(ReadyWait))
            {
                Log.Warning("The local token server was not ready after {0} s; the token service is unavailable this session", ReadyWait.TotalSeconds);
                return configured;
            }
        }
        catch (AggregateException)
        {
            // Logged where it failed.
            return configured;
        }

        var server = opened.Task.Result;
        return configured with
        {
            LiveUrl = server.Address.ToString().TrimEnd('/'),
            PartnerKey = server.Credentials.PartnerKey,
            ClientSecret = server.Credentials.ClientSecret,
            AppId = server.Credentials.AppId,
            WalletDeviceId = server.Credentials.DeviceId,
            DontContactServer = false,
            LocalTokenServer = true,
        };
    }

    private static async Task StopAsync(TokenServerApp server)
    {
        try
        {
            await server.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // The game is quitting or going on without the service; a server that stops badly changes neither.
            Log.Warning("The local token server did not stop cleanly: {0}", ex.Message.Split('\n', 2)[0].Trim());
        }
    }

    private async Task RunAsync(string folder)
    {
        Socket? socket = null;
        TokenServerApp? server = null;
        try
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen();
            server = TokenServerApp.Open(new TokenServerOptions { DataDirectory = folder, ListenSocket = socket, StopOnSignals = false });
            socket = null;
            openedServer = server;
            opened.SetResult(server);
            await server.ServeAsync(stopping.Token).ConfigureAwait(false);
            state = "running";
            Log.Info("Local token server answering on {0}, its ledger in {1}", server.Address, folder);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            state = "failed";
        }
        catch (Exception ex)
        {
            // Whatever stops the server from starting ends here, in one line: the game goes on without the service.
            state = "failed";
            var reason = ex.Message.Split('\n', 2)[0].Trim();
            Log.Error("The local token server could not start: {0}; the token service is unavailable this session", reason);
            opened.TrySetException(ex);
            socket?.Dispose();
            if (server is not null)
            {
                // Its socket closes with it, so requests already sent to its address are refused, not left waiting.
                openedServer = null;
                await StopAsync(server).ConfigureAwait(false);
            }
        }
    }
}
