using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// The outside services the game talks to. Each seam is a service of the runtime, handed in by the program through
/// <see cref="RuntimeOptions.WithService{T}"/> (tests hand in their own the same way); a
/// runtime given none gets the desktop one, made for it on first use.
/// </summary>
public static class GamePlatform
{
    /// <summary>Setting that overrides the time server address authored on the game manager.</summary>
    public const string TimeServerSetting = "timeServer.url";

    /// <summary>
    /// Test setting (or GLIMMERFOLD_DEV_AD_OFFERS): "true" makes the inert ad seam say an ad network is configured,
    /// so screens show their ad-only offers, locked because no ad is ever ready.
    /// </summary>
    public const string AdOffersSetting = "dev.adOffers";

    /// <summary>Where the outside services are and the keys they want (see <see cref="ServiceSettings"/>).</summary>
    public static IServiceSettingsSource Settings(Runtime runtime) =>
        runtime.Services.GetOrAdd<IServiceSettingsSource>(static () => new ConfiguredServiceSettings());

    public static ITimeServer TimeServer(Runtime runtime) => runtime.Services.GetOrAdd<ITimeServer>(static () => new HttpTimeServer());

    public static IWalletApp Wallet(Runtime runtime) => runtime.Services.GetOrAdd<IWalletApp>(static () => new DesktopWalletApp());

    public static IStoragePermission StoragePermission(Runtime runtime) =>
        runtime.Services.GetOrAdd<IStoragePermission>(static () => new DeviceStoragePermission());

    public static ISocialLogin SocialLogin(Runtime runtime) => runtime.Services.GetOrAdd<ISocialLogin>(static () => new InertSocialLogin());

    public static ILinkOpener Links(Runtime runtime) => runtime.Services.GetOrAdd<ILinkOpener>(static () => new DesktopLinkOpener());

    // Made without a closure: screens ask for the seam in the middle of a run.
    public static IAdService Ads(Runtime runtime) => runtime.Services.Get<IAdService>() ?? Add(runtime, DesktopAds(runtime.Config));

    /// <summary>
    /// The desktop's ad seam: no network, unless the test setting <see cref="AdOffersSetting"/> in
    /// <paramref name="config"/> says there is one. Asked only when set, so an unset key logs nothing (the seam may
    /// first be wanted in the middle of a run).
    /// </summary>
    public static IAdService DesktopAds(AppConfig config) =>
        new InertAdService(config.Has(AdOffersSetting) && string.Equals(config.Get(AdOffersSetting, null), "true", StringComparison.OrdinalIgnoreCase));

    public static INativeAdService NativeAds(Runtime runtime) => runtime.Services.GetOrAdd<INativeAdService>(static () => new InertNativeAdService());

    /// <summary>The desktop's writes each event to the events file in the runtime's logs folder.</summary>
    public static IAnalyticsService Analytics(Runtime runtime) =>
        runtime.Services.Get<IAnalyticsService>() ?? Add<IAnalyticsService>(runtime, new EventFileAnalytics(runtime.DataFolders.LogsPath));

    public static IRemoteData RemoteData(Runtime runtime) => runtime.Services.GetOrAdd<IRemoteData>(static () => new InertRemoteData());

    public static INotificationScheduler Notifications(Runtime runtime) =>
        runtime.Services.GetOrAdd<INotificationScheduler>(static () => new DesktopNotificationScheduler());

    /// <summary>
    /// The device's wall clock and time zone, for dates that must mean the same after a restart (an expiry, a
    /// calendar day). The economy's in-session clock starts afresh at every launch and cannot serve for them.
    /// </summary>
    public static TimeProvider Clock(Runtime runtime) => runtime.Services.GetOrAdd<TimeProvider>(static () => TimeProvider.System);

    private static T Add<T>(Runtime runtime, T service)
        where T : class
    {
        runtime.Services.Set(service);
        return service;
    }
}
