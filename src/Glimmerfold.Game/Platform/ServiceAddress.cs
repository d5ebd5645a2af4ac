namespace Glimmerfold.Game.Platform;

/// <summary>
/// Which addresses of outside services the game will talk to: https, whose certificates the HTTP client checks, or
/// plain http to this machine only (a local server), so nothing travels the network in clear text.
/// </summary>
public static class ServiceAddress
{
    public static bool IsAllowed(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)) &&
        string.IsNullOrEmpty(uri.UserInfo);
}
