/*
 * Plays out the result of a hit. HammerPowerBar calls SetResult, which starts RiseCR; that lifts
 * the column to the hit's strength and then steps through HandleResultCR, where the hammer is paid
 * and the outcome chosen. A miss with hammers left shows the bubble and unlocks the retry button,
 * while a prize or a miss on the last hammer goes to ShowJackpot, which fills the result panel and
 * restarts the meter. ResetState starts a new round when the result panel or the return from the
 * chests asks for it.
 */
using System.Numerics;
using Glimmerfold.Engine.Animation;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.Tweens;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// The result column of the hammer screen: it rises to the strength of the hit, pays the hammer, then either shows
/// a feedback bubble (a miss with hammers left) or rings the bell and shows the result panel.
/// </summary>
public sealed class PingpongFill : Component
{
    public const string RingFlag = "isRing";

    /// <summary>What a hit below every level counts as.</summary>
    public const string NothingMessage = "null";

    public Template? indicatorTemplate;
    public GameObject? jackpotFeedback;
    public HammerSceneController? hammerController;
    public HammerPowerBar? powerBar;
    public Button? retryBtn;
    public Image? fillImage;
    public HammerRewardDisplay? rewardDisplay;
    public GameObject? feedbackObject;
    public Text? feedbackText;
    public float feedbackDisplayDuration = 1.5f;
    public Animator? bellAnimator;
    public float bellRingDuration = 0.75f;
    public List<GameObject> enableOnStop = [];
    public List<GameObject> disableOnStop = [];
    public CurrencyManager? currencyManager;
    public PowerHammerManager? hammerManager;
    public bool willMove;
    public float fillRate;
    public int fillDir = 1;

    private readonly List<GameObject> markers = [];

    /// <summary>True from the hit until the result has been handled.</summary>
    public bool IsHandling { get; private set; }

    public void SetResult(PowerReq? result, float userFilled)
    {
        // Set before the sequence starts, so IsHandling is already true when this call returns.
        IsHandling = true;
        StartSequence(RiseCR(result, userFilled));
    }

    public void LockRetry()
    {
        if (retryBtn.IsAlive())
        {
            retryBtn!.interactable = false;
        }
    }

    /// <summary>Restarts the meter: the column empties and the meter moves again at its slowest.</summary>
    public void ResetState()
    {
        SetColumn(0f);
        if (powerBar.IsAlive())
        {
            powerBar!.ResetMeter(true);
        }

        // ShowJackpot hides this button, so it is shown again here. It stays locked while the
        // meter runs, and HandleResultCR unlocks it after a miss.
        if (retryBtn.IsAlive())
        {
            retryBtn!.GameObject.SetActive(true);
            retryBtn.interactable = false;
        }
    }

    protected override void Awake() => RandomChestManager.ExitedScene.ListenWhileEnabled(this, ResetState);

    protected override void Start()
    {
        currencyManager = CurrencyManager.Instance;
        hammerManager = PowerHammerManager.Instance;
        if (feedbackObject.IsAlive())
        {
            feedbackObject!.SetActive(false);
        }

        // Needs hammerManager, whose MeterData gives the marker heights, so it comes after the
        // assignment above.
        PlaceMarkers();
    }

    private IEnumerator<Wait> RiseCR(PowerReq? result, float userFilled)
    {
        // Rises by one full column per second, so from empty a hit of 0.7 takes about 0.7 seconds.
        // A column already at or above the target skips the loop.
        while (Column < userFilled)
        {
            SetColumn(Column + Time.DeltaTime);
            yield return Wait.Frame;
        }

        // The last step can overshoot by part of a frame; this puts the column exactly on the hit.
        SetColumn(userFilled);
        // Calling an iterator method runs none of its body, so it is stepped by hand and its waits
        // are passed on, which keeps the rise and the result in one sequence.
        var handling = HandleResultCR(result, userFilled);
        while (handling.MoveNext())
        {
            yield return handling.Current;
        }
    }

    private IEnumerator<Wait> HandleResultCR(PowerReq? result, float userFilled)
    {
        // Paid before HasHammers is read below, so the check sees what is left: a miss with 1
        // hammer leaves 0 and goes to the result panel, while one with 3 leaves 2 and shows the
        // bubble.
        currencyManager?.UpdateCurrency(CurrencyType.Hammers, -1);
        SetColumn(userFilled);
        // Comes before ShowJackpot, so the attempt number sent from there includes this hit.
        hammerController?.AddAttempt();
        hammerManager?.UpdateAttempt();

        // A level without a key counts as a miss too, but shows one of its own feedback messages
        // where a hit below every level shows NothingMessage.
        var hasKey = result is not null && result.HasKey;
        if (HasHammers && !hasKey)
        {
            ShowFeedback(result is null ? NothingMessage : result.GetRandomFeedback());
            yield return Wait.Seconds(feedbackDisplayDuration);
            if (retryBtn.IsAlive())
            {
                // Undoes LockRetry from the moment of the tap. This branch does not reset the
                // meter, so the power bar stays triggered until ResetState runs.
                retryBtn!.interactable = true;
            }

            if (feedbackObject.IsAlive())
            {
                feedbackObject!.SetActive(false);
            }

            hammerController?.Initialize();
            IsHandling = false;
            yield break;
        }

        if (hasKey)
        {
            SetRing(true);
            AudioManager.Instance?.PlayAudio(AudioIds.HammerBellRing);
        }

        // A miss on the last hammer waits here as well, only without the bell.
        yield return Wait.Seconds(bellRingDuration);
        ShowJackpot(userFilled, result);
        SetRing(false);
        IsHandling = false;
    }

    private void ShowJackpot(float fillResult, PowerReq? result)
    {
        if (rewardDisplay.IsAlive())
        {
            rewardDisplay!.GameObject.SetActive(true);
            rewardDisplay.Initialize(result, fillResult);
        }

        // Sent for a miss on the last hammer too, unlike the event below; the attempt is 0 without
        // a controller.
        FirebaseManager.Send("winJackpot", "attempt", hammerController?.CurrAttempt ?? 0);

        // Only a real prize counts as the first jackpot; a miss on the last hammer also comes this way.
        if (result is not null && result.HasKey && hammerManager is { HasWonJackpot: false })
        {
            FirebaseManager.Send("winFirst", "attempt", hammerManager.LifeTimeAttempt);
            hammerManager.SetHasWon();
        }

        // The panel was given fillResult as a value, so emptying the column does not change the
        // strength it shows.
        SetColumn(0f);
        if (powerBar.IsAlive())
        {
            powerBar!.ResetMeter(true);
            // Takes the thresholds from the manager again, which drops changes made through
            // UpdatePowerReq, and redraws the zones.
            powerBar.ResetPowerReqs();
        }

        if (retryBtn.IsAlive())
        {
            retryBtn!.interactable = true;
            retryBtn.GameObject.SetActive(false);
        }
    }

    private void ShowFeedback(string message)
    {
        if (feedbackText.IsAlive())
        {
            feedbackText!.text = message;
        }

        if (feedbackObject.IsAlive())
        {
            feedbackObject!.SetActive(true);
            feedbackObject.Transform.LocalScale = new Vector3(0.6f);
            feedbackObject.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>
    /// Reads the manager's levels and not the power bar's copies, so a threshold changed by
    /// UpdatePowerReq does not move its marker.
    /// </summary>
    private void PlaceMarkers()
    {
        foreach (var marker in markers)
        {
            Destroy(marker);
        }

        markers.Clear();
        if (indicatorTemplate is null || !fillImage.IsAlive() || hammerManager is null)
        {
            return;
        }

        var column = fillImage!.RectTransform;
        var height = column.Height;
        foreach (var req in hammerManager.MeterData)
        {
            if (!req.showMarker)
            {
                continue;
            }

            var marker = Instantiate(indicatorTemplate, column.Transform);
            if (marker.GetComponent<RectTransform>() is { } rt)
            {
                // The height is an offset from the column's centre: in a column 200 high a
                // threshold of 0.75 gives 150 - 100 = 50. Sideways the marker moves by a quarter
                // of its own width.
                rt.anchoredPosition = new Vector2(rt.Width * 0.25f, (height * req.fillNeeded) - (height / 2f));
            }

            if (marker.GetComponentInChildren<Image>() is { } image)
            {
                image.color = req.color;
            }

            markers.Add(marker);
        }
    }

    /// <summary>
    /// The image holds the column's value, so there is no separate field to keep in step with it.
    /// </summary>
    private float Column => fillImage.IsAlive() ? fillImage!.FillAmount : 0f;

    private void SetColumn(float value)
    {
        if (fillImage.IsAlive())
        {
            fillImage!.FillAmount = value;
        }
    }

    private void SetRing(bool ringing)
    {
        if (bellAnimator.IsAlive())
        {
            bellAnimator!.SetBool(RingFlag, ringing);
        }
    }

    /// <summary>
    /// Without a currency manager this is false, so a miss then goes to the result panel.
    /// </summary>
    private bool HasHammers => currencyManager is not null && currencyManager.GetCurrency(CurrencyType.Hammers) >= 1;
}
