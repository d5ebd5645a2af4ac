/*
 * Keeps the hammer screen in step with the hammer balance. Start fetches the managers, and Update
 * then compares the balance with the last known state each frame, switches the depleted view when
 * it changes, and while there are no hammers runs the countdown that ends in a refill.
 * PingpongFill reports hits through AddAttempt and calls Initialize after a miss that leaves
 * hammers, which may open the boost offer. The offer's id is kept in adToUse, from which the
 * parameterless PlayAd later picks the boost to record.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Services.Ads;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// The hammer screen: counts the attempts of this visit, offers a boost at the designer's attempt numbers, and
/// refills the hammers on a countdown once they run out.
/// </summary>
public sealed class HammerSceneController : Component
{
    public const string TimerPrefix = "Time to reset: ";
    public const string InvalidAd = "Invalid Ad";
    public const string NoAdAvailable = "No ad available";

    public HammerPowerBar? powerBar;
    public PingpongFill? pingpongFill;
    public GameObject? hammerBuffAd;
    public GameObject? retryButton;
    public Text? timerText;
    public Text? timerPopupText;
    public List<GameObject> hideOnHammerDeplete = [];
    public List<GameObject> showOnHammerDeplete = [];
    public Text? adHeaderText;
    public Text? adContentText;
    public Text? adButtonText;
    public Button? adButton;
    public string slowAdHeaderMsg = "Slow Down";
    public string slowAdContentMsg = "Watch a video to slow the meter";
    public string slowAdButtonMsg = "Slow it";
    public string sizeAdHeaderMsg = "Bigger Jackpot";
    public string sizeAdContentMsg = "Watch a video to widen the jackpot zone";
    public string sizeAdButtonMsg = "Widen it";
    public HammerAdType hammerAd;
    public HammerRewardDisplay? rewardDisplay;
    public PowerHammerManager? hammerManager;
    public CurrencyManager? currencyManager;
    public string adToUse = string.Empty;
    public int currAttempt;
    public TimeSpan hammerTimeRemaining;

    private readonly CountdownText countdown = new(TimerPrefix);
    /// <summary>
    /// The state the objects were last switched to; Update compares it with the balance so that
    /// they are switched only on a change.
    /// </summary>
    private bool depleted;

    public int CurrAttempt => currAttempt;

    /// <summary>Prepares the next attempt; at the designer's attempt numbers a boost is offered.</summary>
    public void Initialize()
    {
        // Counted before the checks, so the attempt number advances even when no boost is offered.
        currAttempt++;
        // The boost is the video's reward: with no ad network there is nothing to offer.
        if (hammerManager is null || !hammerManager.CanTriggerBuffAd(currAttempt) || AdManager.Live is not { IsConfigured: true })
        {
            return;
        }

        adToUse = hammerManager.GetRandomAd();
        // An id other than "slow" or "size" shows InvalidAd in the header and content, and on the
        // button too if a video is ready.
        var (header, content, button) = adToUse switch
        {
            "slow" => (slowAdHeaderMsg, slowAdContentMsg, slowAdButtonMsg),
            "size" => (sizeAdHeaderMsg, sizeAdContentMsg, sizeAdButtonMsg),
            _ => (InvalidAd, InvalidAd, InvalidAd),
        };

        var ready = IsRewardedReady();
        SetText(adHeaderText, header);
        SetText(adContentText, content);
        SetText(adButtonText, ready ? button : NoAdAvailable);
        if (adButton.IsAlive())
        {
            adButton!.interactable = ready;
        }

        if (hammerBuffAd.IsAlive())
        {
            hammerBuffAd!.SetActive(true);
        }
    }

    public void AddAttempt() => currAttempt++;

    public void ResetCurrAttempt() => currAttempt = 0;

    /// <summary>Records the boost a video is asked for; applying it would need a video that completes, and none does.</summary>
    public void PlayAd(HammerAdType adType)
    {
        hammerAd = adType;
        AdManager.ShowRewarded();
    }

    /// <summary>
    /// Turns the id of the last offer into the recorded boost. An unknown or empty id keeps the
    /// earlier value, and the video is asked for either way.
    /// </summary>
    public void PlayAd()
    {
        hammerAd = adToUse switch
        {
            "slow" => HammerAdType.Slow,
            "size" => HammerAdType.Size,
            "reset" => HammerAdType.Reset,
            _ => hammerAd,
        };
        AdManager.ShowRewarded();
    }

    public bool IsRewardedReady() => AdManager.RewardedReady;

    /// <summary>
    /// A missing currency manager counts as being out of hammers.
    /// </summary>
    public bool HasNoHammers() => currencyManager is null || currencyManager.GetCurrency(CurrencyType.Hammers) < 1;

    protected override void Start()
    {
        hammerManager = PowerHammerManager.Instance;
        currencyManager = CurrencyManager.Instance;
        if (hammerManager is not null)
        {
            // Makes one text per second of the refresh time, up to a day: five minutes gives 301
            // texts, 0 to 300.
            countdown.Prefill(TimeSpan.FromMinutes(hammerManager.HammerRefreshTime));
        }

        if (hammerBuffAd.IsAlive())
        {
            hammerBuffAd!.SetActive(false);
        }

        // Has to follow the currency manager's assignment above, since HasNoHammers would
        // otherwise report an empty balance.
        RefreshDepletion();
        rewardDisplay?.CheckHammerCountStart();
    }

    protected override void Update()
    {
        var isOut = HasNoHammers();
        // Catches hammers spent or granted by other classes, such as the -1 for a hit in
        // PingpongFill or the fresh set from the result panel.
        if (isOut != depleted)
        {
            RefreshDepletion();
        }

        if (!isOut || hammerManager is null)
        {
            return;
        }

        hammerTimeRemaining = hammerManager.NextHammerAdd - CountdownText.Now;
        var text = countdown.Format(hammerTimeRemaining);
        SetText(timerText, text);
        SetText(timerPopupText, text);
        // The refill is due. Once it has brought the balance to at least one hammer, the next
        // frame returns at the isOut check above, so it is not paid again. Refreshing here
        // switches the view in the same frame.
        if (hammerTimeRemaining.TotalSeconds <= 0)
        {
            currencyManager?.UpdateCurrency(CurrencyType.Hammers, hammerManager.HammerAddVal);
            RefreshDepletion();
        }
    }

    private void RefreshDepletion()
    {
        depleted = HasNoHammers();
        if (timerText.IsAlive())
        {
            timerText!.GameObject.SetActive(depleted);
        }

        foreach (var o in showOnHammerDeplete)
        {
            if (o.IsAlive())
            {
                o.SetActive(depleted);
            }
        }

        foreach (var o in hideOnHammerDeplete)
        {
            if (o.IsAlive())
            {
                o.SetActive(!depleted);
            }
        }
    }

    private static void SetText(Text? target, string value)
    {
        // CountdownText hands back the same string instance for a repeated second, so comparing
        // references is enough to skip the assignment on most frames without comparing characters.
        if (target.IsAlive() && !ReferenceEquals(target!.text, value))
        {
            target.text = value;
        }
    }
}
