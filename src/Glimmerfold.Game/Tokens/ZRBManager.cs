using System.Globalization;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Tokens;

/// <summary>
/// The one client of the token reward service: device login through the wallet app, the service's remaining
/// budget, rewards to the logged-in account, login tracking, and the in-memory store of won-but-unclaimed tokens.
/// Every request goes through the engine's web requests and is awaited by a sequence, so callbacks, popups and
/// events all happen on the main thread. Under the no-contact policy nothing is ever sent.
/// </summary>
public sealed class ZRBManager : BaseManager<ZRBManager>, IStatusSource, IPlayerSaveReceiver
{
    public const string LoginPath = "/endpoints/login/device-id";
    public const string BalancePath = "/endpoints/balance";
    public const string RewardPath = "/endpoints/reward";
    public const string TrackPath = "/endpoints/track";
    public const string KeyHeader = "key";
    public const string SecretHeader = "secret";

    public const string NoContactMessage = "Dont contact server enabled";
    public const string LoginErrorHeader = "Login Error";
    public const string ClaimErrorHeader = "Claim Error";
    public const string FailedLoginHeader = "Failed Login";
    public const string FailedLoginText = "Unable to link to app";
    public const string NoAddressError = "The token service address is not set, or is not https";
    public const string NoAccountError = "The token service answered without an account";
    public const string UnreadableAnswerError = "The token service sent an answer that cannot be read";
    public const string NotLoggedInError = "Log in to your Zorbit wallet first";
    public const string NothingToPayError = "There are no Zorbit to claim";

    /// <summary>Under the no-contact policy every threshold test passes with this balance.</summary>
    public const double NoContactBalance = 999999;

    private static readonly RuntimeEvent<bool> OnLoginListeners = ManagerEvent<bool>();
    private static readonly RuntimeEvent OnRewardDoneListeners = ManagerEvent();

    public int loginTimeout = 15;

    // Keys, secrets, addresses, package names and app ids are settings (see ServiceSettings), never authored
    // data, so content cannot carry them into the repository.
    [NonSerialized] public string testPartnerKey = string.Empty;
    [NonSerialized] public string livePartnerKey = string.Empty;
    [NonSerialized] public string testClientSecret = string.Empty;
    [NonSerialized] public string liveClientSecret = string.Empty;
    [NonSerialized] public string devUrl = string.Empty;
    [NonSerialized] public string liveUrl = string.Empty;
    [NonSerialized] public string testPackageName = string.Empty;
    [NonSerialized] public string livePackageName = string.Empty;
    [NonSerialized] public string testAppID = string.Empty;
    [NonSerialized] public string liveAppID = string.Empty;

    public string appName = "Glimmerfold";
    public string appUsername = "glimmerfold";
    public SecureInt savedZRBCap = 3;
    public SecureInt rewardZRBCap = 9;
    public SecureInt dailyLoginReward = 5;
    public SecureInt zrbExpirationDays = 3;
    public SecureInt zrbCap = 5000;

    /// <summary>Debug: the service behaves as if it had no tokens.</summary>
    public bool testNoZRB;

    /// <summary>A screen asked for a login; the login and the return from the wallet app act only then.</summary>
    [NonSerialized] public bool loginRequested;

    private string deviceID = string.Empty;
    private SecureInt savedZRB = 0;
    private ZRBBalance? currBalance;
    private ZRBAccountData? accountId;
    private DateTime expirationDate;
    private bool skipCheck;
    private int pendingRewards;

    public static RuntimeListeners<Action<bool>> OnLogin => OnLoginListeners;

    public static RuntimeListeners<Action> OnRewardDone => OnRewardDoneListeners;

    /// <summary>A reward has been sent and not yet answered: screens must not send the same tokens again.</summary>
    public bool IsRewardPending => pendingRewards > 0;

    public ZRBBalance? CurrBalance => currBalance;

    public ZRBAccountData? AccountID => accountId;

    public bool LoggedIn => accountId is not null;

    public bool SkipCheck => skipCheck;

    public int LoginTimeout => loginTimeout;

    public int SavedZRB => savedZRB;

    public int DailyLoginReward => dailyLoginReward;

    public int ZrbCap => zrbCap;

    public int RewardZRBCap => rewardZRBCap;

    public DateTime ExpirationDate => expirationDate;

    public string PackageName => livePackageName;

    int IPlayerSaveReceiver.LoadOrder => PlayerSaveOrder.Tokens;

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["zrbLoggedIn"] = LoggedIn;
        fields["zrbUnclaimed"] = (int)savedZRB;
    }

    /// <summary>
    /// Logs the device in. Acts only when a screen asked for it; without a device id it opens the wallet app and the
    /// login goes on when the player comes back to the game.
    /// </summary>
    public void DeviceLogin(OnRequestCompleted? status)
    {
        if (!loginRequested)
        {
            return;
        }

        if (GameManager.DontContactServer)
        {
            status?.Invoke(ZRBServerResponse.Failed, NoContactMessage);

            // Every login that ends without an account says so, or a screen waiting on the event keeps its spinner.
            OnLoginListeners.Invoke(false);
            return;
        }

        if (string.IsNullOrEmpty(deviceID))
        {
            OpenApp(PackageName, string.Empty);
            return;
        }

        if (!HasAddress)
        {
            loginRequested = false;
            Log.Error("ZRB: {0}", NoAddressError);
            status?.Invoke(ZRBServerResponse.Failed, NoAddressError);
            OnLoginListeners.Invoke(false);
            ShowMessage(LoginErrorHeader, NoAddressError);
            return;
        }

        var body = ZRBWire.Serialize(new ZRBAppLogin { device_id = deviceID, app_id = liveAppID });
        var request = Send(WebRequest.Post(Address(LoginPath), body, null), loginTimeout);
        SetSpinner(true);
        StartSequence(DeviceLoginCR(request, status));
    }

    /// <summary>The service's remaining budget; answers exactly once, also when the server never does.</summary>
    public void GetZRBBalance(Action<double, string> callback)
    {
        if (testNoZRB)
        {
            callback(0, string.Empty);
            return;
        }

        if (GameManager.DontContactServer)
        {
            StartSequence(NoContactBalanceCR(callback));
            return;
        }

        if (!HasAddress)
        {
            Log.Error("ZRB: {0}", NoAddressError);
            ShowMessage(ClaimErrorHeader, NoAddressError);
            callback(0, NoAddressError);
            return;
        }

        var request = Send(WebRequest.Get(Address(BalancePath)), loginTimeout);
        StartSequence(BalanceCR(request, callback));
    }

    public bool IsBalanceAboveThreshold(double remainingBalance)
    {
        if (testNoZRB)
        {
            return false;
        }

        return GameManager.DontContactServer || remainingBalance > zrbCap;
    }

    public bool HasReachedGameRewardCap() => false;

    /// <summary>Pays tokens to the logged-in account; refuses, with a message, when nobody is logged in.</summary>
    public void GiveZRBReward(float amount, OnRequestCompleted? requestComplete)
    {
        if (GameManager.DontContactServer)
        {
            requestComplete?.Invoke(ZRBServerResponse.Success, NoContactMessage);
            return;
        }

        if (accountId is null)
        {
            FailClaim(NotLoggedInError, requestComplete);
            return;
        }

        if (!float.IsFinite(amount) || amount <= 0)
        {
            FailClaim(NothingToPayError, requestComplete);
            return;
        }

        if (!HasAddress)
        {
            Log.Error("ZRB: {0}", NoAddressError);
            FailClaim(NoAddressError, requestComplete);
            return;
        }

        var body = ZRBWire.Serialize(new ZRBReward { user_id = accountId.id, reward = amount });

        // No time limit: giving up on a reward the server may already have paid would invite a second claim.
        var request = Send(WebRequest.Post(Address(RewardPath), body, null), 0);
        pendingRewards++;
        StartSequence(RewardCR(request, requestComplete));
    }

    public void AddSavedZRB(int delta)
    {
        // Tokens above the cap are dropped, not kept for later.
        savedZRB = (int)Math.Clamp((long)savedZRB + delta, 0, Math.Max(0, (int)savedZRBCap));
        expirationDate = CurrTime.AddDays(zrbExpirationDays);
        SaveManager.SavePlayerData(false);
    }

    public void RemoveSavedZRB() => savedZRB = 0;

    public void CheckSavedZRB()
    {
        if (savedZRB > 0 && IsZrbExpired())
        {
            savedZRB = 0;
            SaveManager.SavePlayerData(false);
            Log.Info("Expired ZRB");
        }
    }

    public bool IsZrbExpired() => CurrTime > expirationDate;

    public bool HasExpringZRB() => false;

    /// <summary>
    /// The thresholds come from the remote data table "zrbValues". That service is an inert seam in this game and
    /// never answers, so the authored values stay; <see cref="ApplyZrbThresholds"/> is what would read its answer.
    /// </summary>
    public void GetZrbThreshold()
    {
    }

    /// <summary>Reads a "zrbValues" answer: a JSON array of {"id", "val"} objects; anything else keeps the current values.</summary>
    public void ApplyZrbThresholds(string answer)
    {
        var values = ZRBWire.TryParse<List<System.Text.Json.Nodes.JsonObject>>(answer);
        if (values is null)
        {
            Log.Error("ZRBManager: Unable to retrieve zrbThreshold: {0}. Using default {1}", answer, (int)zrbCap);
            return;
        }

        foreach (var entry in values)
        {
            if (entry is null || !entry.TryGetPropertyValue("id", out var idNode) || !entry.TryGetPropertyValue("val", out var valNode) || valNode is null)
            {
                continue;
            }

            try
            {
                var id = idNode?.GetValue<string>();
                var val = valNode.GetValue<int>();
                if (id == "zrbThreshold")
                {
                    zrbCap = val;
                }
                else if (id == "zrbRewardCap")
                {
                    rewardZRBCap = val;
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                // A value of the wrong kind is skipped like an object without one.
            }
        }
    }

    /// <summary>Reports a login; the answer is not read. Nothing is sent for a logged-out player.</summary>
    public void TrackLogin()
    {
        if (GameManager.DontContactServer || accountId is null || !HasAddress)
        {
            return;
        }

        var body = ZRBWire.Serialize(new ZRBAnalyticsData { app_id = liveAppID, user_id = accountId.id });
        var request = Send(WebRequest.Post(Address(TrackPath), body, null), loginTimeout);
        StartSequence(TrackCR(request));
    }

    public void LogOut()
    {
        accountId = null;
        deviceID = string.Empty;
        SaveManager.DeleteFile(SaveKeys.PhoneID);
        StartNewPlayer();
        OnLoginListeners.Invoke(false);
    }

    public override void LoadSavedData(PlayerSave playerData)
    {
        skipCheck = true;
        try
        {
            SaveManager.SavePlayerData(true);
        }
        finally
        {
            skipCheck = false;
        }
    }

    /// <summary>Opens the wallet app through the platform seam; the store argument is not used.</summary>
    public static void OpenApp(string packageName, string store)
    {
        _ = store;
        var runtime = Engine.Core.Runtime.Current;
        if (runtime is not null)
        {
            GamePlatform.Wallet(runtime).Open(runtime, packageName);
        }
    }

    /// <summary>The economy's clock, or the start of time when no game manager is loaded.</summary>
    private static DateTime CurrTime => GameManager.Live?.CurrTime ?? DateTime.MinValue;

    protected override void Awake()
    {
        base.Awake();
        var settings = ServiceSettings.Load(Runtime);
        liveUrl = settings.LiveUrl;
        livePartnerKey = settings.PartnerKey;
        liveClientSecret = settings.ClientSecret;
        liveAppID = settings.AppId;
        livePackageName = settings.PackageName;
    }

    protected override void Start()
    {
        base.Start();
        if (GameManager.DontContactServer)
        {
            return;
        }

        var permission = GamePlatform.StoragePermission(Runtime);
        if (!permission.IsGranted(Runtime))
        {
            permission.Request(Runtime);
        }

        if (!SaveManager.HasFile(SaveKeys.PhoneID))
        {
            CheckSavedZRB();
        }
    }

    /// <summary>Back from the wallet app (or any other change of focus, lost or gained alike).</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!loginRequested)
        {
            SetSpinner(false);
            return;
        }

        var handedOver = GamePlatform.Wallet(Runtime).TakeDeviceId(Runtime);
        if (handedOver is not null)
        {
            if (ZRBWire.IsValidDeviceId(handedOver))
            {
                deviceID = handedOver;
            }
            else
            {
                Log.Warning("ZRB: the wallet app handed over a device id that is not one; ignored");
            }
        }

        if (!string.IsNullOrEmpty(deviceID))
        {
            SceneController.Instance?.CloseSceneAsync(SceneNames.MessagePopup);
            if (!LoggedIn)
            {
                DeviceLogin(null);
            }

            return;
        }

        GameManager.Instance?.SetMsgPopup(FailedLoginHeader, FailedLoginText, IconIds.NoIcon);
        SetSpinner(false);
    }

    private static void SetSpinner(bool active)
    {
        SceneController.Live?.SetLoadSpinnerActive(active);
    }

    private static void ShowMessage(string header, string content)
    {
        GameManager.Live?.SetMsgPopup(header, content, IconIds.NoIcon);
    }

    /// <summary>The popup text of an error answer: its code and message, or a fixed text when it cannot be read.</summary>
    private static string DescribeError(string answer, string separator)
    {
        var error = ZRBWire.TryParse<ServerError>(answer)?.error;
        return error is null ? UnreadableAnswerError : error.code + separator + error.message;
    }

    private static void FailClaim(string message, OnRequestCompleted? requestComplete)
    {
        ShowMessage(ClaimErrorHeader, message);
        requestComplete?.Invoke(ZRBServerResponse.Failed, message);
    }

    private static string TransportError(WebRequest request) => request.Error ?? "Request failed";

    private string Address(string path) => liveUrl.TrimEnd('/') + path;

    /// <summary>Only an allowed address is contacted; see <see cref="ServiceAddress"/>.</summary>
    private bool HasAddress => ServiceAddress.IsAllowed(liveUrl);

    private WebRequest Send(WebRequest request, float timeoutSeconds)
    {
        request.TimeoutSeconds = timeoutSeconds;
        request.SetHeader(KeyHeader, livePartnerKey).SetHeader(SecretHeader, liveClientSecret);
        return request.Send(Runtime);
    }

    private IEnumerator<Wait> DeviceLoginCR(WebRequest request, OnRequestCompleted? status)
    {
        using var _ = request;
        yield return Wait.For(request);
        SetSpinner(false);
        loginRequested = false;
        try
        {
            HandleLoginAnswer(request, status);
        }
        finally
        {
            // The notification manager would schedule its reminders here; notifications are an inert seam.
        }
    }

    private void HandleLoginAnswer(WebRequest request, OnRequestCompleted? status)
    {
        string? failure = null;
        string popup = string.Empty;
        if (IsTransportFailure(request))
        {
            failure = popup = TransportError(request);
            Log.Error("ZRB: {0}", failure);
        }
        else if (ZRBWire.IsErrorAnswer(request.Text))
        {
            failure = request.Text;
            popup = DescribeError(request.Text, " ");
            Log.Info("ZRB: login refused: {0}", popup);
        }
        else if (ZRBWire.TryParse<ZRBAccountData>(request.Text) is not { id.Length: > 0 } account)
        {
            failure = popup = NoAccountError;
            Log.Error("ZRB: {0}", failure);
        }
        else
        {
            Log.Info("ZRB: device login answered");
            CompleteLogin(account);
            status?.Invoke(ZRBServerResponse.Success, string.Empty);
            OnLoginListeners.Invoke(true);
            return;
        }

        status?.Invoke(ZRBServerResponse.Failed, failure);
        OnLoginListeners.Invoke(false);
        ShowMessage(LoginErrorHeader, popup);
    }

    private void CompleteLogin(ZRBAccountData account)
    {
        SaveManager.TryLoadOrKeepAside<ZRBAccountData>(SaveKeys.LoginDetails, out var previous);
        accountId = account;
        if (previous is not null && previous.id != account.id)
        {
            // Another account on this phone: its progress is not this player's.
            StartNewPlayer();
            RemoveSavedZRB();
        }

        SaveManager.SaveData(accountId, SaveKeys.LoginDetails);
        SaveManager.SaveData(deviceID, SaveKeys.PhoneID);
        deviceID = string.Empty;

        // The remote data service would authenticate and load the user here; it is an inert seam.
    }

    private void StartNewPlayer()
    {
        SaveManager.Live?.CreateNewPlayer();

        ItemManager.Live?.GiveStartingItems();
    }

    private IEnumerator<Wait> NoContactBalanceCR(Action<double, string> callback)
    {
        yield return Wait.Seconds(1f);
        callback(NoContactBalance, string.Empty);
    }

    private IEnumerator<Wait> BalanceCR(WebRequest request, Action<double, string> callback)
    {
        using var _ = request;
        yield return Wait.For(request);
        if (IsTransportFailure(request))
        {
            var error = TransportError(request);
            Log.Error("ZRB: {0}", error);
            ShowMessage(ClaimErrorHeader, error);
            callback(0, error);
            yield break;
        }

        // An error sent with status 200, or an answer that is no balance, is a failure too: read as 0 it would
        // pass for an empty budget and pay the alternative prize.
        var text = request.Text;
        var balance = ZRBWire.IsErrorAnswer(text) ? null : ZRBWire.TryParse<ZRBBalance>(text);
        if (balance is null || !double.IsFinite(balance.zrb))
        {
            var error = ZRBWire.IsErrorAnswer(text) ? DescribeError(text, ": ") : UnreadableAnswerError;
            Log.Error("ZRB: {0}", error);
            ShowMessage(ClaimErrorHeader, error);
            callback(0, error);
            yield break;
        }

        currBalance = balance;
        callback(balance.zrb, string.Empty);
    }

    private IEnumerator<Wait> RewardCR(WebRequest request, OnRequestCompleted? requestComplete)
    {
        using var _ = request;
        yield return Wait.For(request);
        pendingRewards--;
        if (IsTransportFailure(request))
        {
            var error = TransportError(request);
            Log.Error("ZRB: {0}", error);
            FailClaim(error, requestComplete);
            yield break;
        }

        var text = request.Text;
        if (ZRBWire.IsErrorAnswer(text))
        {
            var error = DescribeError(text, ": ");
            Log.Error("ZRB: {0}", error);
            ShowMessage(ClaimErrorHeader, error);
            requestComplete?.Invoke(ZRBServerResponse.Failed, text);
            yield break;
        }

        // An empty or unreadable answer does not say the tokens were paid, so they stay unclaimed.
        if (ZRBWire.TryParse<System.Text.Json.Nodes.JsonObject>(text) is null)
        {
            Log.Error("ZRB: {0}", UnreadableAnswerError);
            FailClaim(UnreadableAnswerError, requestComplete);
            yield break;
        }

        Log.Info("ZRB: reward paid");
        requestComplete?.Invoke(ZRBServerResponse.Success, text);
        OnRewardDoneListeners.Invoke();
    }

    private static IEnumerator<Wait> TrackCR(WebRequest request)
    {
        using var _ = request;
        yield return Wait.For(request);
    }

    private static bool IsTransportFailure(WebRequest request) => request.IsNetworkError || request.IsHttpError || request.Error is not null;
}
