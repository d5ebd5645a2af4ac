using System.Globalization;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services;
using Glimmerfold.Game.Services.Notifications;

namespace Glimmerfold.Game.Tokens;

/// <summary>
/// The one client of the token reward service: device login through the wallet app, the service's remaining
/// budget, rewards to the logged-in account, login tracking, and the saved store of won-but-unclaimed tokens.
/// Every request goes through the engine's web requests with a time limit and is awaited by a sequence, so
/// callbacks, popups and events all happen on the main thread. Under the no-contact policy nothing is ever sent.
/// <para>
/// Rewards are where money moves, so this client alone decides what a screen may say about one: a reward is paid
/// only on the service's answer; without a usable service it is refused with the no-service message; and a reward
/// whose answer was lost is unknown, its tokens (or daily reward, or bank) reserved until a later answer settles
/// it. Each attempt carries its own idempotency key and is saved before it is sent, so repeating it, even after a
/// restart, never pays twice on a service that honours the key.
/// </para>
/// </summary>
public sealed class ZRBManager : BaseManager<ZRBManager>, IStatusSource, IPlayerSaveReceiver
{
    public const string LoginPath = "/endpoints/login/device-id";
    public const string BalancePath = "/endpoints/balance";
    public const string RewardPath = "/endpoints/reward";
    public const string TrackPath = "/endpoints/track";
    public const string KeyHeader = "key";
    public const string SecretHeader = "secret";

    /// <summary>Names a reward attempt: a repeat with the same key is answered with the first outcome, unpaid.</summary>
    public const string IdempotencyHeader = "Idempotency-Key";

    public const string NoContactMessage = "Dont contact server enabled";
    public const string LoginErrorHeader = "Login Error";
    public const string ClaimErrorHeader = "Claim Error";
    public const string FailedLoginHeader = "Failed Login";
    public const string FailedLoginText = "Unable to link to app";
    public const string NoAddressError = "The token service address is not set, or is not https";
    public const string NoAccountError = "The token service answered without an account";
    public const string UnreadableAnswerError = "The token service sent an answer that cannot be read";
    /// <summary>The remote data table of the token thresholds.</summary>
    public const string ZrbValuesTable = "zrbValues";

    public const string NotLoggedInError = "Log in to your Zorbit wallet first";
    public const string NothingToPayError = "There are no Zorbit to claim";
    public const string CancelledError = "Cancelled";
    public const string AlreadyClaimedError = "Today's reward has been claimed";
    public const string NotSavedError = "The game could not save the claim, so nothing was claimed or paid. Please try again later.";

    /// <summary>The no-service message: shown whenever a reward cannot be asked for at all.</summary>
    public const string NoServiceHeader = "Zorbit unavailable";
    public const string NoServiceText = "The Zorbit service cannot be reached right now, so nothing was claimed or paid. Please try again later.";

    /// <summary>Shown when a reward's answer was lost: the tokens may have been paid, so no retry is invited.</summary>
    public const string UnconfirmedHeader = "Claim not confirmed";
    public const string UnconfirmedText = "We could not confirm the claim; it will be checked";

    /// <summary>The day format of the daily reward's save: a local calendar day.</summary>
    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>Under the no-contact policy every threshold test passes with this balance.</summary>
    public const double NoContactBalance = 999999;

    private static readonly RuntimeEvent<bool> OnLoginListeners = ManagerEvent<bool>();
    private static readonly RuntimeEvent OnRewardDoneListeners = ManagerEvent();

    public int loginTimeout = 15;

    /// <summary>Seconds a reward may take before its answer counts as lost (and the reward as unknown).</summary>
    public int rewardTimeout = 20;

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

    private readonly List<UnclaimedZRB> unclaimed = [];
    private readonly List<ZRBRewardAttempt> unsettled = [];

    // Attempts whose request is out, with whoever waits for the answer; a key is never sent twice at once.
    private readonly Dictionary<string, OnRequestCompleted?> inFlight = new(StringComparer.Ordinal);

    // Requests a screen waits on behind a spinner: Back on that spinner ends them.
    private readonly List<WebRequest> cancellable = [];

    private string deviceID = string.Empty;
    private string lastDaily = string.Empty;
    private DateOnly? lastDailyDay;
    private ZRBBalance? currBalance;
    private ZRBAccountData? accountId;
    private bool skipCheck;

    public static RuntimeListeners<Action<bool>> OnLogin => OnLoginListeners;

    public static RuntimeListeners<Action> OnRewardDone => OnRewardDoneListeners;

    /// <summary>A reward has been sent and not yet answered: screens must not send the same tokens again.</summary>
    public bool IsRewardPending => inFlight.Count > 0;

    /// <summary>Rewards sent whose outcome is not known yet (in flight, or answered by nothing).</summary>
    public int UnsettledCount => unsettled.Count;

    /// <summary>Unclaimed tokens held by a claim whose outcome is not known: not claimable until it settles.</summary>
    public int ReservedZRB => unsettled.Where(a => a.kind == ZRBRewardKind.Claim).Sum(a => a.amounts.Sum(u => u.amount));

    /// <summary>Whether a reward could be asked for now: contact allowed and an allowed address set.</summary>
    public bool ServiceAvailable => !GameManager.DontContactServer && HasAddress;

    /// <summary>A daily reward may be claimed: none paid on this local calendar day and none waiting to settle.</summary>
    public bool DailyDue => LastDailyDay != Today && !HasUnsettled(ZRBRewardKind.Daily);

    /// <summary>Time until the next daily reward is due: zero while one is due, else until the next local midnight.</summary>
    public TimeSpan UntilNextDaily
    {
        get
        {
            if (DailyDue)
            {
                return TimeSpan.Zero;
            }

            var clock = Clock;
            var now = clock.GetLocalNow();
            var midnight = now.Date.AddDays(1);
            var left = new DateTimeOffset(midnight, clock.LocalTimeZone.GetUtcOffset(midnight)) - now;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>Time until the next unclaimed win expires (negative once past; meaningless while nothing is kept).</summary>
    public TimeSpan ExpiryLeft => ExpirationDate - UtcNow;

    public ZRBBalance? CurrBalance => currBalance;

    public ZRBAccountData? AccountID => accountId;

    public bool LoggedIn => accountId is not null;

    public bool SkipCheck => skipCheck;

    public int LoginTimeout => loginTimeout;

    /// <summary>Claimable unclaimed tokens (reserved ones not counted).</summary>
    public int SavedZRB
    {
        get
        {
            // Read every frame by the account screen: a plain loop, no enumerator to allocate.
            var total = 0;
            for (var i = 0; i < unclaimed.Count; i++)
            {
                total += unclaimed[i].amount;
            }

            return total;
        }
    }

    public int DailyLoginReward => dailyLoginReward;

    public int ZrbCap => zrbCap;

    public int RewardZRBCap => rewardZRBCap;

    /// <summary>When the next unclaimed win expires (UTC); the zero date while nothing is kept.</summary>
    public DateTime ExpirationDate
    {
        get
        {
            var next = DateTime.MaxValue;
            for (var i = 0; i < unclaimed.Count; i++)
            {
                next = unclaimed[i].expires < next ? unclaimed[i].expires : next;
            }

            return unclaimed.Count == 0 ? DateTime.MinValue : next;
        }
    }

    public string PackageName => livePackageName;

    int IPlayerSaveReceiver.LoadOrder => PlayerSaveOrder.Tokens;

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["zrbLoggedIn"] = LoggedIn;

        // Reserved tokens are still unclaimed: they are paid only once their claim settles.
        fields["zrbUnclaimed"] = SavedZRB + ReservedZRB;
        fields["zrbUnsettled"] = unsettled.Count;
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
        cancellable.Add(request);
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
            ShowNoService();
            callback(0, NoAddressError);
            return;
        }

        var request = Send(WebRequest.Get(Address(BalancePath)), loginTimeout);
        cancellable.Add(request);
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

    /// <summary>
    /// Pays tokens to the logged-in account, with no game record attached. Refused with the no-service message
    /// when no service can be asked, and with a message when nobody is logged in.
    /// </summary>
    public void GiveZRBReward(float amount, OnRequestCompleted? requestComplete)
    {
        if (!CheckService(requestComplete) || !CheckAccount(amount, requestComplete))
        {
            return;
        }

        Send(new ZRBRewardAttempt { kind = ZRBRewardKind.Plain, reward = amount }, requestComplete);
    }

    /// <summary>
    /// The no-service check every reward flow starts with: false, with the no-service message and a
    /// <see cref="ZRBServerResponse.Failed"/> answer, under the no-contact policy or without an allowed address.
    /// </summary>
    public bool CheckService(OnRequestCompleted? requestComplete = null)
    {
        if (GameManager.DontContactServer)
        {
            ShowNoService();
            requestComplete?.Invoke(ZRBServerResponse.Failed, NoContactMessage);
            return false;
        }

        if (!HasAddress)
        {
            Log.Error("ZRB: {0}", NoAddressError);
            ShowNoService();
            requestComplete?.Invoke(ZRBServerResponse.Failed, NoAddressError);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Claims the unclaimed store (or, once, the kept-aside amount, never above the cap). Its wins are reserved
    /// until the answer: paid, they are gone; refused, they are back; unknown, they stay reserved, and a claim
    /// meanwhile repeats that one. Nothing to claim answers <see cref="ZRBServerResponse.Failed"/> without a message.
    /// </summary>
    public void ClaimUnclaimed(OnRequestCompleted? requestComplete)
    {
        if (!CheckService(requestComplete))
        {
            return;
        }

        // While an earlier claim is being checked its wins are reserved: asking again repeats that claim.
        if (Unsettled(ZRBRewardKind.Claim) is { } earlier)
        {
            Repeat(earlier, requestComplete);
            return;
        }

        var amount = SavedZRB;
        var fromSavedLoad = SaveManager.TryLoadOrKeepAside<int>(SaveKeys.SavedLoad, out var kept);
        if (fromSavedLoad)
        {
            amount = Math.Min(kept, (int)savedZRBCap);
        }

        if (amount <= 0)
        {
            requestComplete?.Invoke(ZRBServerResponse.Failed, NothingToPayError);
            return;
        }

        if (!CheckAccount(amount, requestComplete))
        {
            return;
        }

        var attempt = new ZRBRewardAttempt { kind = ZRBRewardKind.Claim, reward = amount, fromSavedLoad = fromSavedLoad, amounts = [.. unclaimed] };
        unclaimed.Clear();
        Send(attempt, requestComplete);
    }

    /// <summary>
    /// Pays today's daily reward, once per local calendar day, after the budget check every reward flow makes.
    /// While an earlier daily reward is unsettled this repeats that attempt (same key) instead, which settles it.
    /// </summary>
    public void ClaimDailyReward(OnRequestCompleted? requestComplete)
    {
        if (!CheckService(requestComplete))
        {
            return;
        }

        if (Unsettled(ZRBRewardKind.Daily) is { } earlier)
        {
            Repeat(earlier, requestComplete);
            return;
        }

        if (!DailyDue)
        {
            requestComplete?.Invoke(ZRBServerResponse.Failed, AlreadyClaimedError);
            return;
        }

        int amount = dailyLoginReward;
        if (!CheckAccount(amount, requestComplete))
        {
            return;
        }

        // Like a claim and a break, the daily reward first asks whether the service is there and has the budget:
        // a service out of reach is then told before anything is sent, not after.
        var day = Today.ToString(DayFormat, CultureInfo.InvariantCulture);
        GetZRBBalance((balance, error) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                requestComplete?.Invoke(ZRBServerResponse.Failed, error);
            }
            else if (!IsBalanceAboveThreshold(balance))
            {
                SceneController.Live?.OpenSceneAsync(SceneNames.NoZRB, true);
                requestComplete?.Invoke(ZRBServerResponse.Failed, string.Empty);
            }
            else if (Unsettled(ZRBRewardKind.Daily) is { } checking)
            {
                // The balance answer started a check of an earlier daily reward: that one is waited for.
                Repeat(checking, requestComplete);
            }
            else if (DailyDue && accountId is not null)
            {
                Send(new ZRBRewardAttempt { kind = ZRBRewardKind.Daily, reward = amount, day = day }, requestComplete);
            }
            else
            {
                requestComplete?.Invoke(ZRBServerResponse.Failed, AlreadyClaimedError);
            }
        });
    }

    /// <summary>
    /// Breaks the piggy bank: pays <paramref name="quantity"/> tokens, and only once they are paid spends the price.
    /// While an earlier break is unsettled this repeats it (same key) instead.
    /// </summary>
    public void BreakBank(int quantity, int cost, CurrencyType costType, OnRequestCompleted? requestComplete)
    {
        if (!CheckService(requestComplete))
        {
            return;
        }

        if (Unsettled(ZRBRewardKind.Bank) is { } earlier)
        {
            Repeat(earlier, requestComplete);
            return;
        }

        if (CheckAccount(quantity, requestComplete))
        {
            Send(new ZRBRewardAttempt { kind = ZRBRewardKind.Bank, reward = quantity, cost = cost, costType = costType }, requestComplete);
        }
    }

    /// <summary>A reward of this kind was sent and has not settled: what it pays for stays reserved.</summary>
    public bool HasUnsettled(ZRBRewardKind kind) => Unsettled(kind) is not null;

    /// <summary>
    /// Back on a token spinner: ends every request a screen waits on. A login or balance ends as cancelled, with
    /// no message; a reward already sent ends as unknown and stays reserved.
    /// </summary>
    public void CancelRequests()
    {
        loginRequested = false;
        foreach (var request in cancellable.ToList())
        {
            request.Abort();
        }

        cancellable.Clear();
        SetSpinner(false);
    }

    /// <summary>Keeps a win as unclaimed tokens, expiring after the set days; tokens above the cap are dropped.</summary>
    public void AddSavedZRB(int delta)
    {
        var room = Math.Max(0, (int)savedZRBCap - SavedZRB);
        var added = Math.Clamp(delta, 0, room);
        if (added > 0)
        {
            unclaimed.Add(new UnclaimedZRB { amount = added, expires = UtcNow.AddDays(zrbExpirationDays) });
        }

        SaveTokens();
        SaveManager.SavePlayerData(false);
    }

    public void RemoveSavedZRB()
    {
        unclaimed.Clear();
        SaveTokens();
    }

    /// <summary>Drops the wins whose expiry has passed.</summary>
    public void CheckSavedZRB()
    {
        var now = UtcNow;
        if (unclaimed.RemoveAll(u => now > u.expires) > 0)
        {
            SaveTokens();
            SaveManager.SavePlayerData(false);
            Log.Info("Expired ZRB");
        }
    }

    /// <summary>The next win to expire has expired (also true while nothing is kept).</summary>
    public bool IsZrbExpired() => UtcNow > ExpirationDate;

    public bool HasExpringZRB() => false;

    /// <summary>
    /// Asks the remote data table "zrbValues" for the thresholds; until an answer comes (on the desktop, never) the
    /// authored values stay, and <see cref="ApplyZrbThresholds"/> reads one that does.
    /// </summary>
    public void GetZrbThreshold() =>
        FirebaseManager.Live?.GetData(ZrbValuesTable, (answer, success) =>
        {
            if (success)
            {
                ApplyZrbThresholds(answer);
            }
            else
            {
                Log.Error("ZRBManager: Unable to retrieve zrbThreshold: {0}. Using default {1}", answer, (int)zrbCap);
            }
        });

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

    private TimeProvider Clock => GamePlatform.Clock(Runtime);

    private DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    private DateOnly Today => DateOnly.FromDateTime(Clock.GetLocalNow().DateTime);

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
        LoadTokens();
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

    private void SetSpinner(bool active)
    {
        SceneController.Live?.SetLoadSpinnerActive(active, active ? CancelRequests : null);
    }

    private static void ShowNoService() => ShowMessage(NoServiceHeader, NoServiceText);

    private static void ShowMessage(string header, string content, string iconId = IconIds.NoIcon)
    {
        GameManager.Live?.SetMsgPopup(header, content, iconId);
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
        cancellable.Remove(request);
        SetSpinner(false);
        loginRequested = false;
        try
        {
            if (IsCancelled(request))
            {
                // Ended by the player on the spinner: an answer, with nothing to report.
                Log.Info("ZRB: login cancelled");
                status?.Invoke(ZRBServerResponse.Failed, CancelledError);
                OnLoginListeners.Invoke(false);
                yield break;
            }

            HandleLoginAnswer(request, status);
        }
        finally
        {
            // The reminders follow the login's outcome, whatever it was.
            NotifManager.Live?.ScheduleNotifs();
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
            SettleUnsettled();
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

        if (FirebaseManager.Live is { } remote)
        {
            remote.AuthenticateUser();
            remote.LoadUser();
        }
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
        cancellable.Remove(request);
        if (IsCancelled(request))
        {
            Log.Info("ZRB: balance cancelled");
            callback(0, CancelledError);
            yield break;
        }

        if (IsTransportFailure(request))
        {
            var error = TransportError(request);
            Log.Error("ZRB: {0}", error);

            // No answer at all is a service out of reach; an answer with an error status is the service's own word.
            if (request.IsNetworkError)
            {
                ShowNoService();
            }
            else
            {
                ShowMessage(ClaimErrorHeader, error);
            }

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

        // The service answers again: a reward whose answer was lost is asked about now, before anything new.
        SettleUnsettled();
        callback(balance.zrb, string.Empty);
    }

    /// <summary>A new attempt: a fresh key, the account, saved as unsettled before the request leaves.</summary>
    private void Send(ZRBRewardAttempt attempt, OnRequestCompleted? requestComplete)
    {
        attempt.key = Guid.NewGuid().ToString("N");
        attempt.user_id = accountId!.id;
        unsettled.Add(attempt);
        SaveTokens();

        // Saves are written off the frame: the attempt is waited onto the disk before the request can pay. One that
        // did not get there (a failing disk, a wait that ran out) is not sent: a crash would forget a payment made.
        SaveManager.FinishWrites();
        if (SaveManager.IsWaiting(SaveKeys.UnclaimedZRB))
        {
            Log.Warning("ZRB: reward not sent: {0}", NotSavedError);
            Release(attempt);
            FailClaim(NotSavedError, requestComplete);
            return;
        }

        Dispatch(attempt, requestComplete, recheck: false);
    }

    /// <summary>Asks again about an unsettled attempt, with its own key and body; joins the request already out.</summary>
    private void Repeat(ZRBRewardAttempt attempt, OnRequestCompleted? requestComplete)
    {
        if (inFlight.TryGetValue(attempt.key, out var waiting))
        {
            inFlight[attempt.key] = waiting + requestComplete;
            return;
        }

        Dispatch(attempt, requestComplete, recheck: true);
    }

    /// <summary>Repeats every unsettled attempt that has no request out; their answers settle them.</summary>
    private void SettleUnsettled()
    {
        if (!ServiceAvailable)
        {
            return;
        }

        foreach (var attempt in unsettled.ToList())
        {
            if (!inFlight.ContainsKey(attempt.key))
            {
                Log.Info("ZRB: checking an unconfirmed reward");
                Dispatch(attempt, null, recheck: true);
            }
        }
    }

    private void Dispatch(ZRBRewardAttempt attempt, OnRequestCompleted? requestComplete, bool recheck)
    {
        var body = ZRBWire.Serialize(new ZRBReward { user_id = attempt.user_id, reward = attempt.reward });
        var request = WebRequest.Post(Address(RewardPath), body, null).SetHeader(IdempotencyHeader, attempt.key);
        request = Send(request, rewardTimeout);
        inFlight[attempt.key] = requestComplete;
        cancellable.Add(request);
        StartSequence(RewardCR(request, attempt, recheck));
    }

    private IEnumerator<Wait> RewardCR(WebRequest request, ZRBRewardAttempt attempt, bool recheck)
    {
        using var _ = request;
        yield return Wait.For(request);
        cancellable.Remove(request);
        inFlight.Remove(attempt.key, out var requestComplete);
        if (!unsettled.Contains(attempt))
        {
            yield break;
        }

        var text = request.Text;

        // No answer, or a 200 that cannot be read: the service may have paid. Only a later answer can tell.
        if (request.IsNetworkError || (!IsTransportFailure(request) && !ZRBWire.IsErrorAnswer(text) && ZRBWire.TryParse<System.Text.Json.Nodes.JsonObject>(text) is null))
        {
            Log.Warning("ZRB: reward not confirmed: {0}", request.Error ?? UnreadableAnswerError);
            if (!recheck || requestComplete is not null)
            {
                ShowMessage(UnconfirmedHeader, UnconfirmedText);
            }

            requestComplete?.Invoke(ZRBServerResponse.Unknown, request.Error ?? UnreadableAnswerError);
            yield break;
        }

        if (IsTransportFailure(request) || ZRBWire.IsErrorAnswer(text))
        {
            var error = ZRBWire.IsErrorAnswer(text) ? DescribeError(text, ": ") : TransportError(request);
            Log.Error("ZRB: {0}", error);
            Release(attempt);
            ShowMessage(ClaimErrorHeader, error);
            requestComplete?.Invoke(ZRBServerResponse.Failed, ZRBWire.IsErrorAnswer(text) ? text : error);
            yield break;
        }

        Log.Info("ZRB: reward paid");
        SettlePaid(attempt);
        if (recheck && requestComplete is null)
        {
            // Settled by a check nobody waits on: the player was told it would be checked, so is told the outcome.
            ShowMessage(ZRBLoginController.ClaimedHeader, ZRBLoginController.ClaimedText, ZRBLoginController.ClaimedIcon);
        }

        requestComplete?.Invoke(ZRBServerResponse.Success, text);
        OnRewardDoneListeners.Invoke();
    }

    /// <summary>Refused: what the attempt reserved is free again (a claim's wins go back to the store).</summary>
    private void Release(ZRBRewardAttempt attempt)
    {
        unsettled.Remove(attempt);
        unclaimed.AddRange(attempt.amounts);
        SaveTokens();
    }

    /// <summary>
    /// Paid: the attempt leaves the save, with what it records (the daily day), and what the payment buys happens
    /// (a bank's price is spent), all as one unit on disk. After a crash both are there or neither, and then the
    /// attempt is still unsettled and is settled once, so the same tokens are never paid or charged twice.
    /// </summary>
    private void SettlePaid(ZRBRewardAttempt attempt)
    {
        using var unit = SaveManager.BeginPurchase();
        unsettled.Remove(attempt);
        if (attempt.kind == ZRBRewardKind.Daily)
        {
            SetLastDaily(attempt.day);
        }

        SaveTokens();
        switch (attempt.kind)
        {
            case ZRBRewardKind.Claim when attempt.fromSavedLoad:
                SaveManager.DeleteFile(SaveKeys.SavedLoad);
                break;
            case ZRBRewardKind.Bank:
                StoreController.PayForBrokenBank(attempt.cost, attempt.costType);
                break;
        }

        SaveManager.SavePlayerData(false);

        // Told here, where a payment settles exactly once, however late its answer came.
        var paidEvent = attempt.kind switch
        {
            ZRBRewardKind.Claim => AnalyticsNames.ClaimTokens,
            ZRBRewardKind.Daily => AnalyticsNames.ClaimDailyTokens,
            ZRBRewardKind.Bank => AnalyticsNames.BuyTokens,
            _ => null,
        };
        if (paidEvent is not null)
        {
            FirebaseManager.Send(paidEvent, AnalyticsNames.AmountParam, attempt.reward);
        }
    }

    private ZRBRewardAttempt? Unsettled(ZRBRewardKind kind)
    {
        // Asked every frame by the menu's daily badge: a plain loop, no closure to allocate.
        for (var i = 0; i < unsettled.Count; i++)
        {
            if (unsettled[i].kind == kind)
            {
                return unsettled[i];
            }
        }

        return null;
    }

    private DateOnly? LastDailyDay => lastDailyDay;

    private void SetLastDaily(string day)
    {
        lastDaily = DateOnly.TryParseExact(day, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed) ? day : string.Empty;
        lastDailyDay = lastDaily.Length == 0 ? null : parsed;
    }

    private bool CheckAccount(float amount, OnRequestCompleted? requestComplete)
    {
        if (accountId is null)
        {
            FailClaim(NotLoggedInError, requestComplete);
            return false;
        }

        if (!float.IsFinite(amount) || amount <= 0)
        {
            FailClaim(NothingToPayError, requestComplete);
            return false;
        }

        return true;
    }

    private void SaveTokens() =>
        SaveManager.SaveData(new ZRBTokenSave { unclaimed = [.. unclaimed], unsettled = [.. unsettled], lastDaily = lastDaily }, SaveKeys.UnclaimedZRB);

    /// <summary>
    /// Reads the token save. Only what can be true is taken: positive wins up to the cap, attempts that can be
    /// repeated, a real day; a save that cannot be read is kept aside and the store starts empty.
    /// </summary>
    private void LoadTokens()
    {
        unclaimed.Clear();
        unsettled.Clear();
        SetLastDaily(string.Empty);
        if (!SaveManager.TryLoadOrKeepAside<ZRBTokenSave>(SaveKeys.UnclaimedZRB, out var saved) || saved is null)
        {
            return;
        }

        var room = (int)savedZRBCap;
        foreach (var win in saved.unclaimed ?? [])
        {
            if (win is { amount: > 0 } && room > 0)
            {
                var amount = Math.Min(win.amount, room);
                room -= amount;
                unclaimed.Add(new UnclaimedZRB { amount = amount, expires = win.expires });
            }
        }

        foreach (var attempt in saved.unsettled ?? [])
        {
            if (attempt is { key.Length: > 0, user_id.Length: > 0 } && float.IsFinite(attempt.reward) && attempt.reward > 0 && Enum.IsDefined(attempt.kind))
            {
                attempt.amounts = [.. (attempt.amounts ?? []).Where(a => a is { amount: > 0 })];
                unsettled.Add(attempt);
            }
        }

        SetLastDaily(saved.lastDaily ?? string.Empty);
    }

    private static bool IsCancelled(WebRequest request) => request.Error == WebRequest.AbortedMessage;

    private static IEnumerator<Wait> TrackCR(WebRequest request)
    {
        using var _ = request;
        yield return Wait.For(request);
    }

    private static bool IsTransportFailure(WebRequest request) => request.IsNetworkError || request.IsHttpError || request.Error is not null;
}
