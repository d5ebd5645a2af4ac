using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.Tweens;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Services;
using Glimmerfold.Game.Tokens;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Image = Glimmerfold.Engine.UI.Image;
using Glimmerfold.Game.Services.Ads;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// The wheel screen: its buttons, the spins left with the countdown to the next, the result panel and the payout
/// of the prize the pointer reports. With no spin left Spin is locked and the spin purchase is offered.
/// </summary>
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

    /// <summary>The number of spins left.</summary>
    public Text? spinCountText;

    /// <summary>Shown while no spin is left: what tells the player to wait or buy.</summary>
    public GameObject? noSpinsDisplay;

    /// <summary>The spin purchase panel; it breathes while no spin is left, to offer itself.</summary>
    public Transform? buyPanel;

    public float buyPanelPulseScale = 1.06f;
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

    private readonly CountdownText countdown = new(WheelTexts.NextSpinPrefix);
    private int shownCount = int.MinValue;
    private Tween? pulse;
    private Vector3 buyPanelScale = Vector3.One;

    public WheelRewardData? CurrReward => currReward;

    /// <summary>A spin is there to play: with none left the wheel does not turn.</summary>
    public bool HasSpin => spinManager is null || spinManager.HasSpin;

    /// <summary>Counts the spins the timer has brought back by now.</summary>
    public void AddSpin() => spinManager?.RefillSpins();

    /// <summary>
    /// Shows the spins left and unlocks the screen's buttons. While the wheel turns the buttons stay locked: only
    /// the count and what it offers change (a spin may come back mid-turn).
    /// </summary>
    public void UpdateSpinDisplay()
    {
        ShowSpinCount();
        if (spinWheel.IsAlive() && spinWheel!.HasSpun)
        {
            return;
        }

        if (spinText.IsAlive())
        {
            spinText!.text = HasSpin ? WheelTexts.Spin : WheelTexts.OutOfSpins;
        }

        if (spinButton.IsAlive())
        {
            spinButton!.GameObject.SetActive(true);
            spinButton.interactable = HasSpin;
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
            spinButton!.interactable = HasSpin;
        }

        if (rewardImage.IsAlive())
        {
            var icon = reward.type switch
            {
                WheelRewardTypes.Currency => currencyManager?.GetCurrencyIcon(CurrencyType.Coins),
                // The slices spell a spin prize's type "spin" (its payout key is "spins").
                WheelRewardTypes.Spin => GameManager.Instance?.GetIcon(WheelIconIds.Spin),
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
            doubleButton!.GameObject.SetActive(!isNone && !isDoubled && AdManager.Live is { IsConfigured: true });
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
        AdManager.ShowRewarded();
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
        AdManager.ShowRewarded();
        adSpin = false;
    }

    public bool IsDoubleAdReady() => AdManager.RewardedReady;

    public bool IsLoggedIn() => Zrb?.LoggedIn ?? false;

    public CurrencyType ParseCurrencyString(string s) => CurrencyManager.StringToCurrency(s);

    public PlayerSave? PlayerSave() => SaveManager.CurrentPlayerSave;

    protected override void Start()
    {
        currencyManager = CurrencyManager.Live;
        spinManager = SpinWheelManager.Live;
        audioManager = AudioManager.Live;
        zrbManager = ZRBManager.Live;
        if (buyPanel is not null)
        {
            buyPanelScale = buyPanel.LocalScale;
        }

        if (spinManager is not null)
        {
            countdown.Prefill(TimeSpan.FromMinutes(Math.Max(0, spinManager.spinTimer)));
        }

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
        ShowCountdown();
        currBannerTime -= Time.DeltaTime;
        if (currBannerTime <= 0f)
        {
            currBannerTime = bannerDisplayTime;
            AdManager.Live?.ShowBannerAd(0f);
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
            spinButton!.interactable = HasSpin;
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

    private void ShowSpinCount()
    {
        var count = spinManager?.SpinCount ?? 0;
        if (count != shownCount)
        {
            shownCount = count;
            if (spinCountText.IsAlive())
            {
                spinCountText!.text = count.ToString(CultureInfo.InvariantCulture);
            }
        }

        var offer = !HasSpin;
        if (noSpinsDisplay.IsAlive())
        {
            noSpinsDisplay!.SetActive(offer);
        }

        PulseBuyPanel(offer);
        ShowCountdown();
    }

    // The timer only runs below the soft cap; at it, the line says the spins are full instead of counting.
    private void ShowCountdown()
    {
        if (!timerText.IsAlive() || spinManager is null)
        {
            return;
        }

        var text = spinManager.UnderSpinSoftCap ? countdown.Format(spinManager.UntilNextSpin) : WheelTexts.SpinsFull;
        if (!ReferenceEquals(timerText!.text, text))
        {
            timerText.text = text;
        }
    }

    private void PulseBuyPanel(bool on)
    {
        if (buyPanel is null || !buyPanel.GameObject.IsAlive() || on == (pulse is not null))
        {
            return;
        }

        if (on)
        {
            pulse = buyPanel.TweenScale(buyPanelScale * buyPanelPulseScale, 0.6f).From(buyPanelScale).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            return;
        }

        pulse?.Kill();
        pulse = null;
        buyPanel.LocalScale = buyPanelScale;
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
