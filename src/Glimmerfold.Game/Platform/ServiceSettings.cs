using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// Addresses, keys and ids of the outside services, read from the game's config file with environment variables
/// overriding it (<see cref="AppConfig.EnvironmentName"/>: "zrb.liveUrl" is GLIMMERFOLD_ZRB_LIVE_URL), the same way
/// as the save key material. The shipped file holds none of the secrets; values are never logged, only key names.
/// The game asks for them through its platform (<see cref="Load(Runtime)"/>), so the program can hand in the
/// address and keys of a token server it runs itself.
/// </summary>
public sealed record ServiceSettings
{
    public const string LiveUrlKey = "zrb.liveUrl";
    public const string PartnerKeyKey = "zrb.livePartnerKey";
    public const string ClientSecretKey = "zrb.liveClientSecret";
    public const string AppIdKey = "zrb.liveAppID";
    public const string PackageNameKey = "zrb.livePackageName";
    public const string WalletDeviceIdKey = "wallet.deviceId";
    public const string DontContactServerKey = "game.dontContactServer";

    // The ad networks, the remote back end and the social network: ids, keys and addresses, all settings.
    public const string AdGameIdKey = "ads.gameId";
    public const string NativeAppKeyKey = "ads.nativeAppKey";
    public const string NativeTestAppIdKey = "ads.nativeTestAppId";
    public const string NativeLiveAppIdKey = "ads.nativeLiveAppId";
    public const string NativeTestUnitsKey = "ads.nativeTestUnits";
    public const string NativeLiveUnitsKey = "ads.nativeLiveUnits";
    public const string FacebookBannerAndroidIdKey = "ads.facebookBannerAndroidId";
    public const string FacebookBannerIosIdKey = "ads.facebookBannerIosId";
    public const string RemoteTableIdKey = "remote.tableId";
    public const string RemoteDatabaseUrlKey = "remote.databaseUrl";
    public const string SocialAppIdKey = "social.appId";

    public string LiveUrl { get; init; } = string.Empty;

    public string PartnerKey { get; init; } = string.Empty;

    public string ClientSecret { get; init; } = string.Empty;

    public string AppId { get; init; } = string.Empty;

    public string PackageName { get; init; } = string.Empty;

    /// <summary>The device id the desktop wallet hands over; empty when none is set.</summary>
    public string WalletDeviceId { get; init; } = string.Empty;

    /// <summary>The no-contact switch when the settings give one; null leaves the authored value.</summary>
    public bool? DontContactServer { get; init; }

    /// <summary>
    /// The token service is the local server the program runs beside the game, with a ledger of this machine's own;
    /// never read from a config file, only set by the program that started it.
    /// </summary>
    public bool LocalTokenServer { get; init; }

    /// <summary>The video ad network's game id.</summary>
    public string AdGameId { get; init; } = string.Empty;

    public string NativeAppKey { get; init; } = string.Empty;

    public string NativeTestAppId { get; init; } = string.Empty;

    /// <summary>The native network's live app id; the test id when only that is set (both are one id by default).</summary>
    public string NativeLiveAppId { get; init; } = string.Empty;

    public IReadOnlyList<string> NativeTestUnits { get; init; } = [];

    public IReadOnlyList<string> NativeLiveUnits { get; init; } = [];

    public string FacebookBannerAndroidId { get; init; } = string.Empty;

    public string FacebookBannerIosId { get; init; } = string.Empty;

    public string RemoteTableId { get; init; } = string.Empty;

    /// <summary>The remote database's address; empty unless it is one the game may talk to (<see cref="ServiceAddress"/>).</summary>
    public string RemoteDatabaseUrl { get; init; } = string.Empty;

    public string SocialAppId { get; init; } = string.Empty;

    /// <summary>The runtime's settings, from its platform's source (<see cref="GamePlatform.Settings"/>).</summary>
    public static ServiceSettings Load(Runtime runtime) => GamePlatform.Settings(runtime).Current(runtime);

    /// <summary>From the config file of a content folder, environment variables overriding it.</summary>
    public static ServiceSettings Load(string? contentRoot, Func<string, string?>? environment = null)
    {
        var path = contentRoot is null ? null : Path.Combine(contentRoot, SaveKeyMaterial.ConfigRelativePath);
        return FromConfig(path is not null && File.Exists(path) ? AppConfig.Load(path, environment) : new AppConfig(null, environment));
    }

    public static ServiceSettings FromConfig(AppConfig config)
    {
        // Asked only when present, so an unset key is not reported one by one on every load.
        string Pick(string key) => config.Has(key) ? (config.Get(key) ?? string.Empty).Trim() : string.Empty;

        bool? contact = null;
        var contactText = Pick(DontContactServerKey);
        if (contactText.Length > 0)
        {
            if (bool.TryParse(contactText, out var parsed))
            {
                contact = parsed;
            }
            else
            {
                Log.Warning("Setting {0} must be true or false; the authored value is kept", DontContactServerKey);
            }
        }

        var settings = new ServiceSettings
        {
            LiveUrl = Pick(LiveUrlKey).TrimEnd('/'),
            PartnerKey = Pick(PartnerKeyKey),
            ClientSecret = Pick(ClientSecretKey),
            AppId = Pick(AppIdKey),
            PackageName = Pick(PackageNameKey),
            WalletDeviceId = Pick(WalletDeviceIdKey),
            DontContactServer = contact,
            AdGameId = Pick(AdGameIdKey),
            NativeAppKey = Pick(NativeAppKeyKey),
            NativeTestAppId = Pick(NativeTestAppIdKey),
            NativeLiveAppId = Pick(NativeLiveAppIdKey) is { Length: > 0 } live ? live : Pick(NativeTestAppIdKey),
            NativeTestUnits = List(Pick(NativeTestUnitsKey)),
            NativeLiveUnits = List(Pick(NativeLiveUnitsKey)),
            FacebookBannerAndroidId = Pick(FacebookBannerAndroidIdKey),
            FacebookBannerIosId = Pick(FacebookBannerIosIdKey),
            RemoteTableId = Pick(RemoteTableIdKey),
            RemoteDatabaseUrl = Pick(RemoteDatabaseUrlKey) is var database && ServiceAddress.IsAllowed(database) ? database : string.Empty,
            SocialAppId = Pick(SocialAppIdKey),
        };

        if (Pick(RemoteDatabaseUrlKey).Length > 0 && settings.RemoteDatabaseUrl.Length == 0)
        {
            Log.Warning("Setting {0} must be an https address (plain http only on this machine); the remote back end will not be asked", RemoteDatabaseUrlKey);
        }

        if (settings.LiveUrl.Length > 0 && !ServiceAddress.IsAllowed(settings.LiveUrl))
        {
            Log.Warning("Setting {0} must be an https address (plain http only on this machine); the token service will not be asked", LiveUrlKey);
        }

        return settings;
    }

    // A list setting is its entries separated by commas.
    private static string[] List(string text) =>
        text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Never shows the values.</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "ServiceSettings(liveUrl {0})", LiveUrl.Length > 0 ? "set" : "unset");
}
