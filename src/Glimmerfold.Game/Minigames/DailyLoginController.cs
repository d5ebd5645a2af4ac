using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tokens;

namespace Glimmerfold.Game.Minigames;

/// <summary>The daily reward popup: shows how many tokens the reward pays and claims them through the token client.</summary>
public sealed class DailyLoginController : Component
{
    public Text? zrbRewardText;
    public GameObject? loadingSpinner;

    /// <summary>Shown while no account is logged in: the tokens can only go to a logged-in wallet.</summary>
    public GameObject? loginPrompt;

    public Button? claimButton;

    [NonSerialized] public SecureInt dailyReward;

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

    /// <summary>The claim button. The daily reward has no once-a-day limit.</summary>
    public void ClaimDaily()
    {
        if (claiming || ZRBManager.Live is not { } zrb)
        {
            return;
        }

        claiming = true;
        UpdateClaimDisplay();
        SetActiveSpinner(true);
        int amount = dailyReward;
        zrb.GiveZRBReward(amount, (status, _) =>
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

            // The analytics event "claimDailyTokens" with the amount would go to the remote event log; an inert seam.
            GameManager.Instance?.SetMsgPopup(ZRBLoginController.ClaimedHeader, ZRBLoginController.ClaimedText, ZRBLoginController.ClaimedIcon);
            SceneController.Instance?.CloseSceneAsync(SceneNames.DailyLogin);
            SaveManager.SavePlayerData(false);
            AudioManager.Instance?.PlayAudio(AudioIds.Gift);
        });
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

    private void UpdateClaimDisplay()
    {
        var zrb = ZRBManager.Live;

        // Under the no-contact policy the token client pays without an account, so no login is asked for.
        var canPay = zrb is not null && (zrb.LoggedIn || GameManager.DontContactServer);
        if (loginPrompt.IsAlive())
        {
            loginPrompt!.SetActive(!canPay);
        }

        if (claimButton.IsAlive())
        {
            claimButton!.interactable = canPay && !claiming;
        }
    }
}
