using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.Tweens;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services;
using Glimmerfold.Game.Tokens;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Image = Glimmerfold.Engine.UI.Image;

namespace Glimmerfold.Game.Minigames;

/// <summary>The wheel screen: its buttons, the result panel and the payout of the prize the pointer reports.</summary>
public sealed class SpinController : Component
{
    public GameObject? claimDisplay;
    public GameObject? goToAppButton;
    public Text? headerRewardText;
    public Text? rewardText;
    public Image? rewardImage;
    public GameObject? loadingSpinner;
    public GameObject? loginReminder;
    public GameObject? noAdSpinBtn;
    public Button? adSpinButton;
    public Button? doubleButton;
    public Text? doubleText;
    public float showClaimDelay = 1f;
    public float bannerDisplayTime = 20f;
    public SpinZRBController? spinZRBController;
    public Button? spinButton;
    public Text? spinText;
    public Text? timerText;
    public SpinWheel? spinWheel;
    public List<Button> lockButtonsOnSpin = [];
    public bool showTimer;
    public bool doubleReward;
    public bool adSpin;
    public bool zrbAboveThreshold;
    public float currBannerTime;
    public CurrencyManager? currencyManager;
    public SpinWheelManager? spinManager;
    public AudioManager? audioManager;
    public ZRBManager? zrbManager;
    public WheelRewardData? currReward;
    public TimeSpan timeToNextSpin;

    public WheelRewardData? CurrReward => currReward;

    /// <summary>Restarts the spin timer once it has run out.</summary>
    public void AddSpin()
    {
        if (spinManager is null)
        {
            return;
        }

        var now = GameManager.Instance?.CurrTime ?? DateTime.UtcNow;
        if (spinManager.LastSpinTime.AddMinutes(spinManager.spinTimer) < now)
        {
            spinManager.AddSpin(1, true, true);
        }
    }

    public void UpdateSpinDisplay()
    {
        if (timerText.IsAlive() && spinText.IsAlive())
        {
            spinText!.text = WheelTexts.Spin;
        }

        if (spinButton.IsAlive())
        {
            spinButton!.GameObject.SetActive(true);
            spinButton.interactable = true;
        }

        if (adSpinButton.IsAlive() && noAdSpinBtn.IsAlive())
        {
            adSpinButton!.GameObject.SetActive(false);
            adSpinButton.interactable = IsDoubleAdReady();
            noAdSpinBtn!.SetActive(false);
        }

        SetLocked(false);
        var loggedIn = IsLoggedIn();
        if (loginReminder.IsAlive())
        {
            loginReminder!.SetActive(!loggedIn);
        }

        if (goToAppButton.IsAlive())
        {
            goToAppButton!.SetActive(loggedIn);
        }
    }

    public void ShowSpinning()
    {
        if (!spinText.IsAlive())
        {
            return;
        }

        if (spinButton.IsAlive())
        {
            spinButton!.interactable = false;
        }

        SetLocked(true);
        showTimer = false;
        spinText!.text = WheelTexts.Spinning;
    }

    /// <summary>The pointer's prize (or the debug tools' forced one), shown and paid after a short pause.</summary>
    public void SetReward(WheelRewardData reward)
    {
        if (spinManager is { cheatReward: true })
        {
            reward = spinManager.CheatRewardData;
        }

        currReward = reward;
        StartSequence(ResultCR());
    }

    public void SetDisplay(bool isDoubled)
    {
        if (currReward is not { } reward)
        {
            return;
        }

        if (claimDisplay.IsAlive())
        {
            claimDisplay!.SetActive(true);
            claimDisplay.Transform.TweenScale(1f, 0.35f).From(0.6f * System.Numerics.Vector3.One).SetEase(Ease.OutBack);
        }

        if (spinButton.IsAlive())
        {
            spinButton!.interactable = true;
        }

        if (rewardImage.IsAlive())
        {
            var icon = reward.type switch
            {
                WheelRewardTypes.Currency => currencyManager?.GetCurrencyIcon(CurrencyType.Coins),
                WheelRewardTypes.Spins => GameManager.Instance?.GetIcon(WheelIconIds.Spin),
                WheelRewardTypes.None => GameManager.Instance?.GetIcon(WheelIconIds.Off),
                _ => rewardImage!.sprite,
            };
            rewardImage!.sprite = icon;
        }

        if (rewardText.IsAlive())
        {
            var shown = isDoubled ? reward.val * 2L : reward.val;
            rewardText!.text = reward.val == 0 ? string.Empty : shown.ToString(CultureInfo.InvariantCulture);
        }

        var isNone = reward.type == WheelRewardTypes.None;
        if (headerRewardText.IsAlive())
        {
            headerRewardText!.text = isNone ? WheelTexts.TryAgainHeader : WheelTexts.YouGotHeader;
        }

        // Doubling is the video's reward: with no ad network it is not offered.
        if (doubleButton.IsAlive())
        {
            doubleButton!.GameObject.SetActive(!isNone && !isDoubled && GamePlatform.Ads(Runtime).OffersAds);
        }

        if (doubleText.IsAlive())
        {
            doubleText!.text = IsDoubleAdReady() ? WheelTexts.Double : WheelTexts.NoAd;
        }
    }

    /// <summary>Only coins and spins pay here; any other currency on the wheel pays nothing, as designed.</summary>
    public void GiveReward()
    {
        if (currReward is not { } reward)
        {
            return;
        }

        spinManager?.NotePrize(reward);
        switch (reward.key)
        {
            case WheelRewardTypes.CoinsKey:
                currencyManager?.UpdateCurrency(CurrencyType.Coins, reward.val);
                break;
            case WheelRewardTypes.Spins:
                spinManager?.AddSpin(reward.val, false, true);
                break;
        }
    }

    /// <summary>No video ever completes in this game, so the spin it would grant never comes.</summary>
    public void SpinByAd()
    {
        GamePlatform.Ads(Runtime).ShowAd(ContinueDisplay.RewardedId, true);
        adSpin = true;
        if (adSpinButton.IsAlive())
        {
            adSpinButton!.interactable = false;
        }

        FirebaseManager.Send(WheelEvents.SpinVideo);
    }

    /// <summary>No video ever completes in this game, so the doubling never comes.</summary>
    public void DoubleRewardByAd()
    {
        GamePlatform.Ads(Runtime).ShowAd(ContinueDisplay.RewardedId, true);
        adSpin = false;
    }

    public bool IsDoubleAdReady() => GamePlatform.Ads(Runtime).IsAdReady(ContinueDisplay.RewardedId);

    public bool IsLoggedIn() => Zrb?.LoggedIn ?? false;

    public CurrencyType ParseCurrencyString(string s) => CurrencyManager.StringToCurrency(s);

    public PlayerSave? PlayerSave() => SaveManager.CurrentPlayerSave;

    protected override void Start()
    {
        currencyManager = CurrencyManager.Live;
        spinManager = SpinWheelManager.Live;
        audioManager = AudioManager.Live;
        zrbManager = ZRBManager.Live;
        AddSpin();
        if (spinManager is not null && !spinManager.retrievedServerData)
        {
            SceneController.Instance?.SetLoadSpinnerActive(true);
            spinManager.GetJackpotServer(static _ => SceneController.Instance?.SetLoadSpinnerActive(false));
        }

        UpdateSpinDisplay();
    }

    protected override void Awake() => SpinWheelManager.OnSpinsUpdated.ListenWhileEnabled(this, UpdateSpinDisplay);

    protected override void Update()
    {
        currBannerTime -= Time.DeltaTime;
        if (currBannerTime <= 0f)
        {
            currBannerTime = bannerDisplayTime;
            GamePlatform.Ads(Runtime).ShowBannerAd(0f);
        }
    }

    private ZRBManager? Zrb => zrbManager.IsAlive() ? zrbManager : zrbManager = ZRBManager.Live;

    private IEnumerator<Wait> ResultCR()
    {
        yield return Wait.Seconds(1f);
        if (spinText.IsAlive())
        {
            spinText!.text = WheelTexts.Spin;
        }

        if (currReward is { type: WheelRewardTypes.Zrb })
        {
            var jackpot = spinManager?.GetJackpot();
            if (jackpot is null)
            {
                GameManager.Instance?.SetMsgPopup(WheelTexts.NoJackpot, string.Empty, IconIds.NoIcon);
                currReward = new WheelRewardData(WheelRewardTypes.Currency, WheelRewardTypes.CoinsKey, 0);
            }
            else if (jackpot.ID == WheelRewardTypes.ZrbJackpot)
            {
                AskTokenBalance(jackpot);
                yield break;
            }
            else
            {
                currReward = new WheelRewardData(WheelRewardTypes.Currency, WheelRewardTypes.CoinsKey, Runtime.Random.Range(jackpot.minVal, jackpot.maxVal));
            }
        }

        ShowAndPay();
    }

    private void AskTokenBalance(GameRewardServerData jackpot)
    {
        if (Zrb is not { } zrb)
        {
            // Without a token client the service's balance cannot be known: pay the alternative, as below the threshold.
            PayAlternative();
            return;
        }

        SceneController.Instance?.SetLoadSpinnerActive(true);
        zrb.GetZRBBalance((balance, error) => OnBalance(zrb, jackpot, balance, error));
    }

    private void OnBalance(ZRBManager zrb, GameRewardServerData jackpot, double balance, string error)
    {
        SceneController.Instance?.SetLoadSpinnerActive(false);
        if (!string.IsNullOrEmpty(error))
        {
            GameManager.Instance?.SetMsgPopup(WheelTexts.Error, error, IconIds.NoIcon);
            return;
        }

        if (spinButton.IsAlive())
        {
            spinButton!.interactable = true;
        }

        zrbAboveThreshold = zrb.IsBalanceAboveThreshold(balance);
        if (zrbAboveThreshold && !zrb.HasReachedGameRewardCap() && spinZRBController.IsAlive())
        {
            // The panel is placed hidden; Initialize only fills it.
            spinZRBController!.GameObject.SetActive(true);
            spinZRBController.Initialize(jackpot);
            spinManager?.NotePrize(new WheelRewardData(WheelRewardTypes.Zrb, jackpot.ID, spinZRBController.amountToGive));
            return;
        }

        PayAlternative();
    }

    private void PayAlternative()
    {
        Log.Error(WheelTexts.AltRewardLog);
        var alternative = spinManager?.AltRewardData;
        currReward = alternative is null ? new WheelRewardData(WheelRewardTypes.Currency, WheelRewardTypes.CoinsKey, 0) : new WheelRewardData(alternative);
        ShowAndPay();
    }

    private void ShowAndPay()
    {
        SetDisplay(false);
        GiveReward();
    }

    private void SetLocked(bool locked)
    {
        for (var i = 0; i < lockButtonsOnSpin.Count; i++)
        {
            if (lockButtonsOnSpin[i].IsAlive())
            {
                lockButtonsOnSpin[i].interactable = !locked;
            }
        }
    }
}
