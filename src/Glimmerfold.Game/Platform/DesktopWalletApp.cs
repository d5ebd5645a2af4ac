using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// The desktop's stand-in for the wallet app. A phone sends the game to the background when the wallet opens and
/// back when the player returns, with the device id left for the game; here the next frame loses focus and the one
/// after gains it again, and the device id is the setting "wallet.deviceId" (<see cref="ServiceSettings"/>; the
/// local token server prints the one of its pre-linked device). Without it the wallet counts as not installed: the
/// engine launches the command configured for the package, else its store page, and nothing is handed over.
/// </summary>
public sealed class DesktopWalletApp(Func<Runtime, string?>? deviceIdOf = null) : IWalletApp
{
    private readonly Func<Runtime, string?> deviceIdOf = deviceIdOf ?? (static runtime => ServiceSettings.Load(runtime).WalletDeviceId);

    public void Open(Runtime runtime, string packageName)
    {
        var trip = runtime.GetSystem<WalletTrip>() ?? runtime.AddSystem(new WalletTrip());
        trip.Opened.Add(packageName);
        var deviceId = deviceIdOf(runtime);
        if (string.IsNullOrEmpty(deviceId))
        {
            runtime.Device.LaunchApp(packageName);
        }
        else
        {
            Log.Info("Wallet app stand-in opened");
        }

        trip.Start(deviceId);
    }

    public string? TakeDeviceId(Runtime runtime) => runtime.GetSystem<WalletTrip>()?.Take();

    /// <summary>The packages this runtime asked the wallet stand-in to open, oldest first.</summary>
    public static IReadOnlyList<string> OpenedPackages(Runtime runtime) =>
        runtime.GetSystem<WalletTrip>()?.Opened ?? (IReadOnlyList<string>)[];

    /// <summary>One runtime's trip to the wallet and back; it lives in that runtime, never beyond it.</summary>
    private sealed class WalletTrip : RuntimeSystem
    {
        private int framesToGo;
        private string? pending;
        private string? handedOver;

        public List<string> Opened { get; } = [];

        public void Start(string? deviceId)
        {
            pending = deviceId;
            framesToGo = 2;
        }

        public string? Take()
        {
            var id = handedOver;
            handedOver = null;
            return id;
        }

        protected override void EarlyUpdate()
        {
            if (framesToGo == 0)
            {
                return;
            }

            framesToGo--;
            if (framesToGo == 1)
            {
                Runtime.SetFocus(false);
                return;
            }

            // The wallet leaves its id before the game is shown again, as on the phone.
            handedOver = pending;
            pending = null;
            Runtime.SetFocus(true);
        }
    }
}
