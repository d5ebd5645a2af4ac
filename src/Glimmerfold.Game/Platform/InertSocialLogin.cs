using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// The social seam as this system ships it: no social network is reached, so a login never succeeds and a share
/// goes nowhere. Each request is logged so that a tester sees the button did its part.
/// </summary>
public sealed class InertSocialLogin : ISocialLogin
{
    public bool IsLoggedIn => false;

    public void Login(Runtime runtime) => Log.Info("Social login asked for; no social network is connected");

    public void ShareFeed(Runtime runtime, string link, string title, string description, string picture) =>
        Log.Info("Feed share asked for; no social network is connected");

    public void ShareLink(Runtime runtime, string link, string picture) =>
        Log.Info("Link share of {0} asked for; no social network is connected", link);

    public void ShareApp(Runtime runtime, string message) =>
        Log.Info("App share \"{0}\" asked for; no social network is connected", message);
}
