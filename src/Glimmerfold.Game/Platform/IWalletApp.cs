using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// The game's seam to the token service's wallet app. Opening it sends the game to the background; when the player
/// comes back, the wallet may have handed over the device id of this phone.
/// </summary>
public interface IWalletApp
{
    /// <summary>Opens the wallet app (or its store page when it cannot be started).</summary>
    void Open(Runtime runtime, string packageName);

    /// <summary>
    /// The device id the wallet handed over since the last call, or null. Outside input: the caller validates it.
    /// </summary>
    string? TakeDeviceId(Runtime runtime);
}
