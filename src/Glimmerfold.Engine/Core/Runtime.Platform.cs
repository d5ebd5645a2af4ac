using System.Net;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Engine.Core;

/// <summary>The runtime's doors to the machine: folders, settings, app config, HTTP and device services.</summary>
public sealed partial class Runtime
{
    private DataFolders? dataFolders;
    private Settings? settings;
    private AppConfig? config;
    private HttpClient? http;
    private DeviceServices? device;
    private WebRequestSystem? webRequests;

    public DataFolders DataFolders => dataFolders ??= DataFolders.FromOptions(Options);

    /// <summary>The user's settings, saved on quit and when the runtime is disposed.</summary>
    public Settings Settings
    {
        get
        {
            if (settings is null)
            {
                settings = new Settings(Path.Combine(DataFolders.ConfigPath, Settings.DefaultFileName));
                Quitting += SaveSettingsOnQuit;
            }

            return settings;
        }
    }

    /// <summary>
    /// App configuration: by default <see cref="AppConfig.FileName"/> from the data root, else from the program's
    /// folder, else none (environment variables still apply). The program may set its own.
    /// </summary>
    public AppConfig Config
    {
        get => config ??= LoadDefaultConfig();
        set => config = value;
    }

    /// <summary>The one HTTP client of this runtime; timeouts are per request, so the client's own is off.</summary>
    public HttpClient Http
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            return http ??= new HttpClient(new SocketsHttpHandler
            {
                AutomaticDecompression = DecompressionMethods.All,
                ConnectTimeout = TimeSpan.FromSeconds(30),
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            })
            {
                Timeout = Timeout.InfiniteTimeSpan,
            };
        }
    }

    public DeviceServices Device => device ??= new DeviceServices(this);

    internal WebRequestSystem WebRequests => webRequests ??= AddSystem(new WebRequestSystem());

    partial void DisposePartials()
    {
        // Outstanding requests were cancelled when the systems were disposed, before the client goes.
        settings?.Save();
        http?.Dispose();
        http = null;
    }

    private void SaveSettingsOnQuit() => settings?.Save();

    private AppConfig LoadDefaultConfig() => AppConfig.LoadDefault(DataFolders.RootPath);
}
