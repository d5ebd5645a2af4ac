namespace Glimmerfold.Game.Platform;

/// <summary>
/// The social seam of the desktop: the social network's SDK is absent here, so nothing is configured or
/// initialised, every login comes back cancelled, a graph request fails and a share or an invitation goes nowhere.
/// Inert by design: the desktop has no social login.
/// </summary>
public sealed class InertSocialLogin : ISocialLogin
{
    public const string NoNetworkError = "No social network is connected";

    public bool IsConfigured => false;

    public bool IsInitialized => false;

    public bool IsLoggedIn => false;

    public void Init(string appId, Action onInitComplete, Action<bool> onHideGame) => onInitComplete();

    public void ActivateApp()
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback) =>
        callback(SocialLoginResult.NotLoggedIn());

    public void Api(string query, string method, Action<SocialGraphResult> callback, IReadOnlyDictionary<string, string>? parameters) =>
        callback(SocialGraphResult.Failed(NoNetworkError));

    public void LogOut()
    {
    }

    public void FeedShare(string toId, string link, string title, string caption, string description, string picture, string mediaSource, Action<string> callback) =>
        callback(NoNetworkError);

    public void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<string> callback) => callback(NoNetworkError);

    public void AppRequest(string message, string title, string data)
    {
    }

    public void LogAppEvent(string eventId, float? value, IReadOnlyDictionary<string, object>? parameters)
    {
    }
}
