using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Tokens;

/// <summary>
/// The spin wheel's token panel: draws the jackpot's token amount, offers a login, and keeps the tokens as
/// unclaimed until they are claimed on the token account screen.
/// </summary>
public sealed class SpinZRBController : Component
{
    public GameObject? zrbDisplay;
    public GameObject? loggedInDisplay;
    public GameObject? loggedOutDisplay;
    public GameObject? loggedInPopup;
    public GameObject? zrbSentPopup;
    public Text? zrbAmount;
    public ZRBManager? zrbManager;
    public GameRewardServerData? jackpot;
    public int amountToGive;
    public bool rewardRequested;

    private ZRBManager? Zrb => zrbManager.IsAlive() ? zrbManager : zrbManager = ZRBManager.Live;

    /// <summary>Draws the whole part of a random number in [minVal, maxVal] and shows the panel.</summary>
    public void Initialize(GameRewardServerData rewardToGive)
    {
        rewardRequested = true;
        jackpot = rewardToGive;
        amountToGive = (int)MathF.Floor(Runtime.Random.Range((float)rewardToGive.minVal, rewardToGive.maxVal));

        FirebaseManager.Send(AnalyticsNames.WinWheelTokens, AnalyticsNames.AmountParam, amountToGive);
        if (zrbDisplay.IsAlive())
        {
            zrbDisplay!.SetActive(true);
        }

        var loggedIn = Zrb?.LoggedIn ?? false;
        if (loggedInDisplay.IsAlive())
        {
            loggedInDisplay!.SetActive(loggedIn);
        }

        if (loggedOutDisplay.IsAlive())
        {
            loggedOutDisplay!.SetActive(!loggedIn);
        }

        if (zrbAmount.IsAlive())
        {
            zrbAmount!.text = amountToGive.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The spinner goes up first: a login that answers at once (refused under the no-contact policy, say) then
    /// closes it through <see cref="ZRBManager.OnLogin"/> instead of leaving it up for good. Back on it ends the login.
    /// </summary>
    public void Login()
    {
        var zrb = Zrb;
        SceneController.Live?.SetLoadSpinnerActive(true, zrb is null ? CloseSpinner : zrb.CancelRequests);
        if (zrb is null)
        {
            CloseSpinner();
            return;
        }

        zrb.loginRequested = true;
        zrb.DeviceLogin(null);
    }

    /// <summary>Shows the spinner; nothing waits behind it, so Back closes it.</summary>
    public void ClaimZRB()
    {
        if (rewardRequested)
        {
            SceneController.Live?.SetLoadSpinnerActive(true, CloseSpinner);
        }
    }

    /// <summary>Keeps the jackpot as unclaimed tokens, once per jackpot.</summary>
    public void SaveZRB()
    {
        if (amountToGive <= 0 || Zrb is not { } zrb)
        {
            return;
        }

        zrb.AddSavedZRB(amountToGive);
        amountToGive = 0;
    }

    protected override void Start() => zrbManager = ZRBManager.Live;

    protected override void Awake() => ZRBManager.OnLogin.ListenWhileEnabled(this, OnLogin);

    private static void CloseSpinner() => SceneController.Live?.SetLoadSpinnerActive(false);

    private void OnLogin(bool loggedIn)
    {
        SceneController.Instance?.SetLoadSpinnerActive(false);
        if (loggedIn && loggedInPopup.IsAlive())
        {
            loggedInPopup!.SetActive(true);
        }
    }
}
