using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>The test setting that makes the inert ad seam say a network is configured, so ad-only offers show (locked).</summary>
internal static class AdOffers
{
    public static void On(Runtime runtime) =>
        runtime.Config = new AppConfig(new Dictionary<string, string> { [GamePlatform.AdOffersSetting] = "true" });
}
