using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Services.Social;

/// <summary>
/// Signs the player in with the social network, fetches their name and picture, signs out, shares and invites,
/// all through the social seam (<see cref="GamePlatform.SocialLogin"/>). The desktop has no social SDK: the
/// manager says so once, and a login there comes back cancelled. The login's access token lives in memory only.
/// </summary>
public sealed class FacebookManager : BaseManager<FacebookManager>
{
    public const int ProfilePicSize = 250;
    public const string PicQuery = "me/picture?type=square&height={0}&width={1}";
    public const string NameQuery = "/me?fields=name";
    public const string NameKey = "name";

    private static readonly string[] ReadPermissions = ["email", "public_profile"];
    private static readonly RuntimeEvent<Sprite> OnRetrieveProfilePicListeners = ManagerEvent<Sprite>();
    private static readonly RuntimeEvent<string> OnRetrieveProfileNameListeners = ManagerEvent<string>();

    private SocialAccessToken? accessToken;
    private FacebookProfile? currProfile;

    public static RuntimeListeners<Action<Sprite>> OnRetrieveProfilePic => OnRetrieveProfilePicListeners;

    public static RuntimeListeners<Action<string>> OnRetrieveProfileName => OnRetrieveProfileNameListeners;

    /// <summary>The token of the current login; for the SDK's calls, never to be logged, shown or saved.</summary>
    public SocialAccessToken? CurrAccessToken => accessToken;

    public FacebookProfile? CurrProfile => currProfile;

    private ISocialLogin Sdk => GamePlatform.SocialLogin(Runtime);

    public void LoginToFacebook() => Sdk.LogInWithReadPermissions(ReadPermissions, LoginCallback);

    /// <summary>Only while logged in: the profile is forgotten and the SDK logs out.</summary>
    public void LogoutOfFacebook()
    {
        if (!Sdk.IsLoggedIn)
        {
            return;
        }

        currProfile = null;
        accessToken = null;
        Sdk.LogOut();
    }

    /// <summary>Asks for the picture of the profile logged in now; the answer is kept only for that profile.</summary>
    public void RequestProfilePic(int height = ProfilePicSize, int width = ProfilePicSize)
    {
        var forUser = currProfile?.UserId;
        var query = string.Format(CultureInfo.InvariantCulture, PicQuery, height, width);
        Sdk.Api(query, "GET", result => PictureCallback(forUser, result), null);
    }

    public void FacebookApi(string query, string method, Action<SocialGraphResult> graphResult, IReadOnlyDictionary<string, string>? dict) =>
        Sdk.Api(query, method, graphResult, dict);

    public void ShareToFacebookFeed(string uri, string title = "", string caption = "", string description = "", string imageLink = "")
    {
        if (Sdk.IsLoggedIn)
        {
            Sdk.FeedShare(string.Empty, uri ?? string.Empty, title, caption, description, imageLink ?? string.Empty, string.Empty, ShareResult);
        }
    }

    public void ShareLinkToFacebook(string uri, string title = "", string description = "", string imageLink = "")
    {
        if (Sdk.IsLoggedIn)
        {
            Sdk.ShareLink(uri ?? string.Empty, title, description, imageLink ?? string.Empty, ShareResult);
        }
    }

    public void AppShare(string message) => Sdk.AppRequest(message, string.Empty, string.Empty);

    public void FacebookLogEvent(string eventId, float? value = null, IReadOnlyDictionary<string, object>? parameters = null) =>
        Sdk.LogAppEvent(eventId, value, parameters);

    /// <summary>The sprite of a returned picture: its first 250 × 250 pixels, or all of a smaller one, from the corner.</summary>
    public static Sprite ProfileSprite(Texture2D texture) =>
        new(texture, new RectI(0, 0, Math.Min(ProfilePicSize, texture.Width), Math.Min(ProfilePicSize, texture.Height)), Vector2.Zero);

    protected override void Awake()
    {
        base.Awake();
        var sdk = Sdk;
        if (!sdk.IsConfigured)
        {
            Log.Info("No social network on this device: social login is off");
            return;
        }

        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }

        sdk.Init(ServiceSettings.Load(Runtime).SocialAppId, InitCallback, OnHideGame);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        TimeHold.Release(this);
    }

    private static void ShareResult(string result) => Log.Error("{0}", result);

    private void InitCallback()
    {
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
        }
        else
        {
            Log.Error("Facebook SDK failed to initialize");
        }
    }

    // The SDK's own screens cover the game: it stands still until they are gone.
    private void OnHideGame(bool isGameShown)
    {
        if (isGameShown)
        {
            TimeHold.Release(this);
        }
        else
        {
            TimeHold.Hold(this);
        }
    }

    private void LoginCallback(SocialLoginResult result)
    {
        if (!Sdk.IsLoggedIn || result.Token is not { } token)
        {
            Log.Error("Cancelled login");
            return;
        }

        accessToken = token;
        currProfile = new FacebookProfile(token.UserId);
        RequestProfilePic(ProfilePicSize, ProfilePicSize);
        var forUser = token.UserId;
        Sdk.Api(NameQuery, "GET", r => NameCallback(forUser, r), null);
    }

    // A result that comes after a logout, or after another login, is not this profile's.
    private FacebookProfile? ProfileFor(string? userId, string what)
    {
        if (currProfile is { } profile && profile.UserId == userId)
        {
            return profile;
        }

        Log.Warning("The profile {0} came for a login that is over; dropped", what);
        return null;
    }

    private void PictureCallback(string? forUser, SocialGraphResult result)
    {
        if (!string.IsNullOrEmpty(result.Error) || result.Texture is null)
        {
            Log.Error("Unable to retrieve profile pic! Error: {0} and Texture Valid: {1}", result.Error ?? string.Empty, result.Texture is null);
            return;
        }

        if (ProfileFor(forUser, "picture") is not { } profile)
        {
            return;
        }

        var sprite = ProfileSprite(result.Texture);
        profile.SetProfilePic(sprite);
        OnRetrieveProfilePicListeners.Invoke(sprite);
    }

    private void NameCallback(string forUser, SocialGraphResult result)
    {
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Error("{0}", result.Error);
            return;
        }

        if (ProfileFor(forUser, "name") is not { } profile)
        {
            return;
        }

        var name = result.Values.TryGetValue(NameKey, out var n) ? n : string.Empty;
        profile.SetName(name);
        OnRetrieveProfileNameListeners.Invoke(name);
    }
}
