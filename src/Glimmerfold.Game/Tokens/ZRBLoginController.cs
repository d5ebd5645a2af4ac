using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services;
using Glimmerfold.Game.Services.Notifications;

namespace Glimmerfold.Game.Tokens;

/// <summary>
/// The token account screen: logs in through the wallet app, shows the unclaimed tokens and their expiry, claims
/// them and logs out.
/// </summary>
public sealed class ZRBLoginController : Component
{
    /// <summary>How long a logout waits for the remote backups before it goes on without them.</summary>
    public const float RemoteBackupSeconds = 10f;

    public const string ClaimedHeader = "Zorbit Claimed";
    public const string ClaimedText = "Succesfully claimed Zorbit";
    [ContentRef(GameContentKind.Icon)]
    public const string ClaimedIcon = "checkIcon";
    public const string NoPlayerError = "No player loaded!";

    /// <summary>The account line when logged in: the account id itself is login data and is never shown.</summary>
    public const string LinkedText = "Wallet linked";

    private static readonly RuntimeEvent OnLoginClosedListeners = new();

    public GameObject? loggedInPanel;
    public GameObject? loginButton;
    public GameObject? signupGroup;
    public Text? loginEmailText;
    public GameObject? claimButton;
    public GameObject? launchAppButton;
    public Text? unclaimedText;
    public Text? expiryDurationText;

    /// <summary>The number of unclaimed tokens on its own, for the screen's counter.</summary>
    public Text? unclaimedCountText;

    public GameObject? spinner;
    public GameObject? permissionPanel;
    public TimeSpan expiryDuration;
    public bool hasEnded;
    public bool showedPerm;

    private ZRBManager? zrbManager;
    private long shownSecond = long.MinValue;
    private bool claiming;

    public static RuntimeListeners<Action> OnLoginClosed => OnLoginClosedListeners;

    private ZRBManager? Zrb => zrbManager.IsAlive() ? zrbManager : zrbManager = ZRBManager.Live;

    /// <summary>The login button: asks the wallet app for this phone's id once storage may be read.</summary>
    public void DeviceLogin()
    {
        if (!GamePlatform.StoragePermission(Runtime).IsGranted(Runtime))
        {
            SetActive(permissionPanel, true);
            return;
        }

        if (Zrb is { } zrb)
        {
            zrb.loginRequested = true;
            zrb.DeviceLogin(null);
        }
    }

    public void LogOut()
    {
        SceneController.Instance?.SetLoadSpinnerActive(true);
        StartSequence(LogOutCR());
    }

    /// <summary>
    /// The claim button: pays the unclaimed tokens to the account when the service can pay. Without a usable
    /// service the token client says so and nothing changes.
    /// </summary>
    public void GetUnclaimedZRB()
    {
        if (claiming || Zrb is not { IsRewardPending: false } zrb || !zrb.CheckService())
        {
            return;
        }

        SetActive(spinner, true);
        StartSequence(ClaimCR());
    }

    /// <summary>Back while the spinner is up: ends the claim's request, nothing else.</summary>
    public void CancelClaim()
    {
        Zrb?.CancelRequests();
        SetActive(spinner, false);
    }

    public void UpdateLoginDisplay()
    {
        var loggedIn = Zrb?.LoggedIn ?? false;
        SetActive(loggedInPanel, loggedIn);
        SetActive(loginButton, !loggedIn);
        SetActive(signupGroup, !loggedIn);
        if (loginEmailText.IsAlive())
        {
            loginEmailText!.GameObject.SetActive(loggedIn);
            loginEmailText.text = loggedIn ? LinkedText : string.Empty;
        }

        UpdateClaimDisplay();
    }

    public void UpdateClaimDisplay()
    {
        var zrb = Zrb;

        // Tokens of a claim being checked are still unclaimed; they are only not claimable meanwhile.
        var count = (zrb?.SavedZRB ?? 0) + (zrb?.ReservedZRB ?? 0);
        if (unclaimedText.IsAlive())
        {
            unclaimedText!.text = "You have " + count + " unclaimed Zorbit";
            unclaimedText.GameObject.SetActive(zrb?.HasExpringZRB() ?? false);
        }

        if (unclaimedCountText.IsAlive())
        {
            unclaimedCountText!.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        SetActive(launchAppButton, !(claimButton.IsAlive() && claimButton!.ActiveInHierarchy));
    }

    /// <summary>The countdown text: hours (days included), minutes and seconds without leading zeros, negative once past.</summary>
    public static string ExpiryText(TimeSpan left) =>
        "Expires in " + ((left.Days * 24) + left.Hours) + ":" + left.Minutes + ":" + left.Seconds;

    protected override void Awake()
    {
        ZRBManager.OnLogin.ListenWhileEnabled(this, OnLogin);
        FirebaseManager.OnPlayerLoaded.ListenWhileEnabled(this, UpdateClaimDisplay);
    }

    protected override void OnDisable() => OnLoginClosedListeners.Invoke();

    protected override void Start()
    {
        Zrb?.CheckSavedZRB();
        if (SaveManager.CurrentPlayerSave is null)
        {
            // Shown on its own (a content check) there is no save store at all, and so nothing to report.
            if (SaveManager.Live is not null)
            {
                Log.Error(NoPlayerError);
            }

            return;
        }

        UpdateLoginDisplay();
    }

    protected override void Update()
    {
        var zrb = Zrb;
        if (zrb is null)
        {
            return;
        }

        // Nothing kept, nothing to count down.
        expiryDuration = zrb.SavedZRB > 0 ? zrb.ExpiryLeft : TimeSpan.Zero;

        // The text changes once a second; building it only then keeps the other frames free of allocations.
        var second = zrb.SavedZRB > 0 ? expiryDuration.Ticks / TimeSpan.TicksPerSecond : long.MaxValue;
        if (second != shownSecond && expiryDurationText.IsAlive())
        {
            shownSecond = second;
            expiryDurationText!.text = second == long.MaxValue ? string.Empty : ExpiryText(expiryDuration);
        }

        // Each win expires on its own: whenever the next one is past, it goes and the count follows.
        if (zrb.SavedZRB > 0 && expiryDuration < TimeSpan.Zero)
        {
            Log.Info("Delete ZRB");
            hasEnded = true;
            zrb.CheckSavedZRB();
            UpdateClaimDisplay();
        }
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target.IsAlive())
        {
            target!.SetActive(active);
        }
    }

    private void OnLogin(bool loggedIn) => UpdateLoginDisplay();

    private IEnumerator<Wait> LogOutCR()
    {
        if (GameManager.DontContactServer)
        {
            yield return Wait.Seconds(1f);
        }
        else if (FirebaseManager.Live is { IsFirebaseReady: true } remote)
        {
            // Both remote backups (the user record and the inventory) go first; one done is enough. A back end
            // that does not answer in time must not keep the player logged in.
            var done = false;
            remote.SaveUser(false, _ => done = true);
            remote.SaveUserInventory(_ => done = true);
            var limit = Time.RealtimeSinceStartup + RemoteBackupSeconds;
            yield return Wait.Until(() => done || Time.RealtimeSinceStartup >= limit);
        }

        // With no back end to back up to (the desktop's) there is nothing to wait for.
        SetActive(spinner, false);
        Zrb?.LogOut();
        SceneController.Instance?.SetLoadSpinnerActive(false);
        UpdateLoginDisplay();
        SaveManager.DeleteFile(SaveKeys.LoginDetails);
        NotifManager.Live?.ScheduleNotifs();
    }

    private IEnumerator<Wait> ClaimCR()
    {
        claiming = true;
        try
        {
            var answered = false;
            var hasZRB = false;
            var isError = false;
            var zrb = Zrb;
            zrb?.GetZRBBalance((balance, error) =>
            {
                if (string.IsNullOrEmpty(error))
                {
                    hasZRB = zrb.IsBalanceAboveThreshold(balance);
                }
                else
                {
                    isError = true;
                }

                answered = true;
            });

            yield return Wait.Until(() => answered || !Zrb.IsAlive());
            zrb = Zrb;
            if (SaveManager.CurrentPlayerSave is null || zrb is null)
            {
                Log.Error(NoPlayerError);
                SetActive(spinner, false);
                yield break;
            }

            if (!isError && hasZRB)
            {
                Claim(zrb);
                yield break;
            }

            // A budget at or below the threshold says so; a balance that failed was reported by the token client.
            if (!isError)
            {
                SceneController.Instance?.OpenSceneAsync(SceneNames.NoZRB, true);
            }

            SetActive(spinner, false);
        }
        finally
        {
            claiming = false;
        }
    }

    private void Claim(ZRBManager zrb)
    {
        if (!zrb.LoggedIn)
        {
            SetActive(spinner, false);
            return;
        }

        // The client reserves the wins, pays, and settles the store; an unknown answer keeps them reserved.
        zrb.ClaimUnclaimed((status, _) =>
        {
            if (status == ZRBServerResponse.Success)
            {
                // The token client told the analytics of the claim as it settled. The main menu refreshes itself
                // on the manager's OnRewardDone.
                GameManager.Instance?.SetMsgPopup(ClaimedHeader, ClaimedText, ClaimedIcon);
            }

            if (this.IsAlive())
            {
                UpdateClaimDisplay();
                SetActive(spinner, false);
            }
        });
    }
}
