namespace Glimmerfold.Game.Platform;

/// <summary>
/// The outside services the game talks to, set by the program at start-up (tests put stand-ins here). Each seam
/// is a service object that keeps nothing of one game run for the next: what a run needs lives in its runtime.
/// </summary>
public static class GamePlatform
{
    /// <summary>Setting that overrides the time server address authored on the game manager.</summary>
    public const string TimeServerSetting = "timeServer.url";

    public static ITimeServer TimeServer { get; set; } = new HttpTimeServer();

    public static IWalletApp Wallet { get; set; } = new DesktopWalletApp();

    public static IStoragePermission StoragePermission { get; set; } = new DeviceStoragePermission();
}
