using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.Tweens;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Services.Ads;

namespace Glimmerfold.Game.Minigames;

/// <summary>The hammer's result panel: the level reached, the way on to the chests, or a retry with fresh hammers.</summary>
public sealed class HammerRewardDisplay : Component
{
    public const string ChestKey = "chest";
    public const string ChestRewardText = "You got a chance to open some chests";


    public GameObject? rewardDisplay;
    public GameObject? outDisplay;
    public GameObject? claimButton;
    public GameObject? retryButton;
    public GameObject? jackpotResizeAdButton;
    public Image? fillImage;
    public PingpongFill? pingpongFill;
    public HammerPowerBar? powerBar;
    public Text? rewardText;
    public Text? rankText;
    public HammerSceneController? hammerController;
    public PingpongMeterResult? reward;
    public CurrencyManager? currencyManager;
    public PowerHammerManager? hammerManager;
    public HammerAdType hammerAd;
    public int rewardAmount;
    public bool adTriggered;
    public bool usedJackpotAd;

    /// <summary>The panel that pops in; its own object when left out.</summary>
    public RectTransform? panel;

    public void Initialize(PingpongMeterResult? wonReward, float fillResult)
    {
        Managers();
        var showReward = HasHammers() || HasReward(wonReward);
        SetActive(rewardDisplay, showReward);
        SetActive(outDisplay, !showReward);

        if (wonReward is null)
        {
            Engine.Diagnostics.Log.Info("No reward!");
            wonReward = new PingpongMeterResult { id = "Nothing", key = string.Empty, feedbackMessages = [PingpongFill.NothingMessage] };
        }

        reward = wonReward;
        rewardAmount = Utilities.CurrentRandom.Range(wonReward.minAmount, wonReward.maxAmount);
        if (rewardText.IsAlive())
        {
            rewardText!.GameObject.SetActive(rewardAmount > 0);
            rewardText.text = rewardAmount.ToString(CultureInfo.InvariantCulture);
        }

        if (rankText.IsAlive())
        {
            rankText!.text = wonReward.GetRandomFeedback();
        }

        if (fillImage.IsAlive())
        {
            fillImage!.FillAmount = fillResult;
        }

        if (wonReward.key == ChestKey)
        {
            if (rewardText.IsAlive())
            {
                rewardText!.GameObject.SetActive(true);
                rewardText.text = ChestRewardText;
            }

            SetActive(claimButton, true);
            SetActive(retryButton, false);
        }
        else if (!wonReward.HasKey)
        {
            SetActive(claimButton, false);
            SetActive(retryButton, true);
        }

        PopIn();
    }

    /// <summary>The claim button: the chests for a chest prize, else the meter starts again.</summary>
    public void HandleReward()
    {
        if (reward is { key: ChestKey })
        {
            SceneController.Instance?.OpenSceneAsync(SceneNames.ChestScene, true);
            ResetAttempts();
        }
        else
        {
            pingpongFill?.ResetState();
        }

        Hide();
    }

    /// <summary>
    /// The retry buttons. A retry with a video only asks for it: nothing here acts on a completed video. Without
    /// one, an interstitial comes first and then the ordinary fresh set of hammers.
    /// </summary>
    public void Retry(bool withAd)
    {
        if (withAd)
        {
            adTriggered = true;
            AdManager.ShowRewarded();
            return;
        }

        AdManager.Live?.ShowAd(AdFormat.Interstatial);
        pingpongFill?.ResetState();
        ResetAttempts();
        Hide();
    }

    /// <summary>Opened with the screen: without hammers the panel shows the out-of-hammers view.</summary>
    public void CheckHammerCountStart()
    {
        Managers();
        if (!HasHammers())
        {
            GameObject.SetActive(true);
            Initialize(null, 0f);
        }
    }

    public IEnumerator<Wait> DelayHideCR(float duration)
    {
        yield return Wait.Seconds(duration);
        Hide();
    }

    public bool HasHammers() => currencyManager is not null && currencyManager.GetCurrency(CurrencyType.Hammers) >= 1;

    public static bool HasReward(PingpongMeterResult? result) => result is not null && !result.HasKey;

    /// <summary>Whatever was left, a fresh starting set of hammers, and the screen's count back at 0.</summary>
    private void ResetAttempts()
    {
        if (currencyManager is not null)
        {
            currencyManager.UpdateCurrency(CurrencyType.Hammers, -999);
            currencyManager.UpdateCurrency(CurrencyType.Hammers, currencyManager.StartingHammer);
        }

        hammerController?.ResetCurrAttempt();
    }

    private void Hide() => GameObject.SetActive(false);

    private void PopIn()
    {
        var target = panel.IsAlive() ? panel!.Transform : Transform;
        target.LocalScale = new System.Numerics.Vector3(0.7f);
        target.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
    }

    private void Managers()
    {
        currencyManager ??= CurrencyManager.Instance;
        hammerManager ??= PowerHammerManager.Instance;
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target.IsAlive())
        {
            target!.SetActive(active);
        }
    }
}
