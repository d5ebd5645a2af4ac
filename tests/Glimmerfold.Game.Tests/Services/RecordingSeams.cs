using Glimmerfold.Engine.Assets;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Tests.Services;

/// <summary>An ad network seam that writes what it is asked into a list, and answers readiness as told.</summary>
internal sealed class RecordingAds(List<string> calls) : IAdService
{
    public bool Ready { get; set; }

    public bool IsConfigured => true;

    public bool IsAdReady(string placementId) => Ready;

    public void ShowAd(string placementId) => calls.Add("show " + placementId);

    public void ShowBanner() => calls.Add("banner");

    public void HideBanner(bool destroy) => calls.Add("hide banner");
}

/// <summary>
/// A social SDK seam that records the calls and keeps every graph request's callback, so a test decides when (and
/// whether) each answer arrives.
/// </summary>
internal sealed class RecordingSocial(List<string> calls) : ISocialLogin
{
    public bool LoggedIn { get; set; }

    /// <summary>The login the next <see cref="LogInWithReadPermissions"/> reports; none reports a cancel.</summary>
    public SocialAccessToken? NextLogin { get; set; }

    public List<(string Query, Action<SocialGraphResult> Answer)> Pending { get; } = [];

    public bool IsConfigured => false;

    public bool IsInitialized => false;

    public bool IsLoggedIn => LoggedIn;

    public void Init(string appId, Action onInitComplete, Action<bool> onHideGame) => calls.Add("init");

    public void ActivateApp() => calls.Add("activate");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        calls.Add("login " + string.Join(",", permissions));
        LoggedIn = NextLogin is not null || LoggedIn;
        callback(NextLogin is { } token ? new SocialLoginResult(token, false, null) : SocialLoginResult.NotLoggedIn());
    }

    public void Api(string query, string method, Action<SocialGraphResult> callback, IReadOnlyDictionary<string, string>? parameters)
    {
        calls.Add(method + " " + query);
        Pending.Add((query, callback));
    }

    public void LogOut()
    {
        calls.Add("logout");
        LoggedIn = false;
    }

    public void FeedShare(string toId, string link, string title, string caption, string description, string picture, string mediaSource, Action<string> callback) =>
        calls.Add($"feed {link}|{title}|{caption}|{description}| {picture}");

    public void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<string> callback) =>
        calls.Add($"link {contentUrl}|{title}|{description}| {photoUrl}");

    public void AppRequest(string message, string title, string data) => calls.Add("app " + message);

    public void LogAppEvent(string eventId, float? value, IReadOnlyDictionary<string, object>? parameters) => calls.Add("event " + eventId);

    /// <summary>Answers the oldest waiting request whose query starts with <paramref name="query"/>.</summary>
    public void Answer(string query, SocialGraphResult result)
    {
        var at = Pending.FindIndex(p => p.Query.StartsWith(query, StringComparison.Ordinal));
        var (_, answer) = Pending[at];
        Pending.RemoveAt(at);
        answer(result);
    }

    public static SocialGraphResult Picture(int width, int height) => new(null, new Texture2D(width, height), SocialGraphResult.NoValues);

    public static SocialGraphResult Name(string name) => new(null, null, new Dictionary<string, string> { ["name"] = name });
}

/// <summary>An analytics seam that keeps the events it is sent.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<AnalyticsEvent> Events { get; } = [];

    public void Initialise()
    {
    }

    public void Send(AnalyticsEvent analyticsEvent) => Events.Add(analyticsEvent);
}
