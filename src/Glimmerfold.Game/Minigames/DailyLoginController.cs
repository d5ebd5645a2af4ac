using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tokens;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// The daily reward popup: shows how many tokens the reward pays and claims them through the token client, once
/// per local calendar day; once claimed it shows when the next one is due.
/// </summary>
public sealed class DailyLoginController : Component
{
    public const string NextPrefix = "Next reward in ";
    public const string CheckingText = "Checking your last claim...";

    public Text? zrbRewardText;
    public GameObject? loadingSpinner;

    /// <summary>Shown while no account is logged in: the tokens can only go to a logged-in wallet.</summary>
    public GameObject? loginPrompt;

    public Button? claimButton;

    /// <summary>When the next reward is due, once today's is claimed; empty while one is due.</summary>
    public Text? nextRewardText;

    [NonSerialized] public SecureInt dailyReward;

    private long shownSecond = long.MinValue;
    private bool claiming;

    public bool IsClaiming => claiming;

    /// <summary>
    /// The daily value would come from the remote data service, which never answers and is asked for no table:
    /// the token client's default shows at once and the spinner goes.
    /// </summary>
    public void GetDailyFromServer()
    {
        SetActiveSpinner(true);
        SetActiveSpinner(false);
        if (zrbRewardText.IsAlive())
        {
            zrbRewardText!.text = ((int)dailyReward).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The claim button. The token client decides: once a local calendar day, nothing without a usable service,
    /// and while an earlier claim's answer was lost, a check of that claim instead of a new one.
    /// </summary>
    public void ClaimDaily()
    {
        if (claiming || ZRBManager.Live is not { } zrb || !zrb.CheckService())
        {
            return;
        }

        claiming = true;
        UpdateClaimDisplay();
        SetActiveSpinner(true);
        zrb.ClaimDailyReward((status, _) =>
        {
            claiming = false;
            if (this.IsAlive())
            {
                SetActiveSpinner(false);
                UpdateClaimDisplay();
            }

            if (status != ZRBServerResponse.Success)
            {
                return;
            }

            // The token client told the analytics of the claim as it settled.
            GameManager.Instance?.SetMsgPopup(ZRBLoginController.ClaimedHeader, ZRBLoginController.ClaimedText, ZRBLoginController.ClaimedIcon);
            SceneController.Instance?.CloseSceneAsync(SceneNames.DailyLogin);
            SaveManager.SavePlayerData(false);
            AudioManager.Instance?.PlayAudio(AudioIds.Gift);
        });
    }

    /// <summary>Back while the spinner is up: ends the claim's request (a sent one stays reserved), nothing else.</summary>
    public void CancelClaim()
    {
        ZRBManager.Live?.CancelRequests();
        SetActiveSpinner(false);
    }

    public void SetActiveSpinner(bool active)
    {
        if (loadingSpinner.IsAlive())
        {
            loadingSpinner!.SetActive(active);
        }
    }

    protected override void Awake() => ZRBManager.OnLogin.ListenWhileEnabled(this, _ => UpdateClaimDisplay());

    protected override void Start()
    {
        dailyReward = ZRBManager.Live?.DailyLoginReward ?? 0;
        GetDailyFromServer();
        UpdateClaimDisplay();
    }

    protected override void Update()
    {
        if (!nextRewardText.IsAlive() || ZRBManager.Live is not { } zrb)
        {
            return;
        }

        var left = zrb.UntilNextDaily;
        var second = (long)left.TotalSeconds;
        if (second == shownSecond)
        {
            return;
        }

        // Midnight passed while the screen is open: the claim is offered again. The text changes once a second
        // and is made only then.
        if (second == 0 && shownSecond > 0)
        {
            UpdateClaimDisplay();
        }

        shownSecond = second;
        nextRewardText!.text = zrb.HasUnsettled(ZRBRewardKind.Daily) ? CheckingText : second > 0 ? NextDueText(left) : string.Empty;
    }

    /// <summary>The wait shown for the next reward, "hh:mm:ss" (always under a day).</summary>
    public static string NextDueText(TimeSpan left) =>
        NextPrefix + TimeSpan.FromSeconds((long)left.TotalSeconds).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    private void UpdateClaimDisplay()
    {
        var zrb = ZRBManager.Live;

        // Without a usable service the claim stays offered, so a press can say why nothing can be paid.
        var canPay = zrb is not null && (zrb.LoggedIn || !zrb.ServiceAvailable);
        if (loginPrompt.IsAlive())
        {
            loginPrompt!.SetActive(!canPay);
        }

        if (claimButton.IsAlive())
        {
            var offered = zrb is not null && (zrb.DailyDue || zrb.HasUnsettled(ZRBRewardKind.Daily));
            claimButton!.interactable = canPay && offered && !claiming;
        }

        shownSecond = long.MinValue;
    }
}
