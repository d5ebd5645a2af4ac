using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// The social network's SDK: initialisation, login with read permissions, graph requests for the profile, logout,
/// shares, app invitations and app events. Results come back through the callbacks, on the game's thread.
/// </summary>
public interface ISocialLogin
{
    /// <summary>An SDK with an app id is present on this device; without one nothing is initialised.</summary>
    bool IsConfigured { get; }

    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary><paramref name="onHideGame"/> gets false when the SDK's own screen covers the game, true when it is back.</summary>
    void Init(string appId, Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);

    /// <summary>A graph request ("me/picture?...", "/me?fields=name").</summary>
    void Api(string query, string method, Action<SocialGraphResult> callback, IReadOnlyDictionary<string, string>? parameters);

    void LogOut();

    /// <summary>An empty link or picture means none.</summary>
    void FeedShare(string toId, string link, string title, string caption, string description, string picture, string mediaSource, Action<string> callback);

    void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<string> callback);

    void AppRequest(string message, string title, string data);

    void LogAppEvent(string eventId, float? value, IReadOnlyDictionary<string, object>? parameters);
}

/// <summary>
/// The access token of one login: whose it is, and its value. It lives in memory only: <see cref="ToString"/>
/// never shows the value, and nothing saves it.
/// </summary>
public sealed class SocialAccessToken(string userId, string value)
{
    public string UserId { get; } = userId;

    /// <summary>For the SDK's own calls only; never logged, shown or saved.</summary>
    public string Value { get; } = value;

    public override string ToString() => "SocialAccessToken(" + UserId + ")";
}

/// <summary>A login's outcome: a token when the player logged in; cancelled or an error otherwise.</summary>
public sealed record SocialLoginResult(SocialAccessToken? Token, bool Cancelled, string? Error)
{
    public static SocialLoginResult NotLoggedIn(string? error = null) => new(null, error is null, error);
}

/// <summary>A graph request's outcome: an error, or a picture and/or named values.</summary>
public sealed record SocialGraphResult(string? Error, Texture2D? Texture, IReadOnlyDictionary<string, string> Values)
{
    public static readonly IReadOnlyDictionary<string, string> NoValues = new Dictionary<string, string>();

    public static SocialGraphResult Failed(string error) => new(error, null, NoValues);
}
