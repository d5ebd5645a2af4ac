namespace Glimmerfold.Game.Platform;

/// <summary>
/// The outside services the game talks to, set by the program at start-up (tests put stand-ins here). Each seam
/// is a stateless service object, so nothing of one game run is kept here for the next.
/// </summary>
public static class GamePlatform
{
    /// <summary>Setting that overrides the time server address authored on the game manager.</summary>
    public const string TimeServerSetting = "timeServer.url";

    public static ITimeServer TimeServer { get; set; } = new HttpTimeServer();

    public static IAdService Ads { get; set; } = new InertAdService();

    public static IStoragePermission StoragePermission { get; set; } = new DeviceStoragePermission();

    public static ISocialLogin SocialLogin { get; set; } = new InertSocialLogin();

    public static ILinkOpener Links { get; set; } = new DesktopLinkOpener();

    public static IAppLauncher Apps { get; set; } = new DesktopAppLauncher();
}
