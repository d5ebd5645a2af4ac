using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// Links on the desktop go to its default browser through the engine's device services (the desktop opener, with
/// the link as its one argument, never a shell). A desktop has no store app, so a "market://" link is logged and
/// its web page opened instead.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public bool Open(Runtime runtime, string url)
    {
        if (url.StartsWith("market://", StringComparison.OrdinalIgnoreCase))
        {
            Log.Info("Store link {0}: the desktop opens its web page", url);
        }

        return runtime.Device.OpenUrl(url);
    }
}
