using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Hud;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Services;
using Glimmerfold.Game.Services.Ads;

namespace Glimmerfold.Game.Gameplay.EndOfRun;

/// <summary>
/// The "Continue" popup: a short offer to continue the lost run for currency (or a rewarded video when one is
/// ready), with the run's score, stars and best score; when the countdown runs out it becomes the game-over panel.
/// A continue happens once: after it, every way to continue again does nothing. A loss that playing on cannot mend
/// (<see cref="GameManager.RetryOffered"/>) shows the free retry of the level instead of the paid offer.
/// </summary>
public sealed class ContinueDisplay : Component, IStatusSource
{
    public const string ReviveVideoEvent = "reviveVideo";

    public GameObject? continueDisplay;

    /// <summary>The offer's header: it says why the run was lost, or keeps its authored words when the loss gave no reason.</summary>
    public Text? reasonText;
    public Text? continueCostText;
    public Text? continueTimerText;
    public Image? timerImage;
    public float continueTime = 2f;
    public GameObject? gameOverDisplay;
    public GameObject? retryDisplay;
    public Text? currScoreText;
    public Text? bestScoreText;
    public Text? headerBestScoreText;
    public Text? multiplierText;
    public List<GameObject> stars = [];
    public ItemData? retryItem;

    /// <summary>Catalogue id of the price item, used when <see cref="retryItem"/> is not set directly.</summary>
    [ContentRef(GameContentKind.Item)]
    public string retryItemId = string.Empty;
    public Image? costIcon;
    public bool isCounting = true;
    public bool timedOut;
    public bool isDoubleEndReward;
    public float currTimer;
    public bool continued;
    public bool retried;

    public LevelManager? levelManager;
    public CurrencyManager? currencyManager;
    public GameManager? gameManager;

    private float best;

    public static float Highscore => BestScore.Read();

    /// <summary>Pays for a continue when the balance covers the price; refuses (with a log) when there is no price.</summary>
    public void ContinueWithCost()
    {
        if (continued || timedOut)
        {
            return;
        }

        if (retryItem is null)
        {
            Log.Error("{0} has no price item; a continue cannot be bought", GameObject.Path);
            return;
        }

        var currency = currencyManager ?? CurrencyManager.Instance;
        if (currency is not null && currency.GetCurrency(retryItem.costType) - retryItem.cost >= 0)
        {
            isCounting = false;

            // A purchase like any other: what the continue saves goes to disk with its price.
            using (SaveManager.BeginPurchase())
            {
                currency.UpdateCurrency(retryItem.costType, -retryItem.cost);
                ContinueGame();
            }

            return;
        }

        AudioManager.ButtonSFX(AudioIds.Button);
        if (continueCostText is not null)
        {
            continueCostText.text = "Not enough " + retryItem.costType + "!";
        }
    }

    /// <summary>Asks for the video; the countdown stops only when one is ready, so a player who cannot pay still reaches the game-over panel.</summary>
    public void ContinueWithAd()
    {
        if (continued || timedOut)
        {
            return;
        }

        AudioManager.ButtonSFX(AudioIds.Button);
        if (AdManager.RewardedReady)
        {
            isCounting = false;
        }

        AdManager.ShowRewarded();
        FirebaseManager.Send(ReviveVideoEvent);
    }

    public void AdContinueFinish()
    {
        if (timedOut || continued)
        {
            return;
        }

        StopAllSequences();
        isCounting = false;
        ContinueGame();
    }

    public void ContinueGame()
    {
        if (continued)
        {
            return;
        }

        continued = true;
        isCounting = false;
        (levelManager ?? LevelManager.Instance)?.ContinueGame();

        // The run goes on, so its next end must resolve again.
        (gameManager ?? GameManager.Instance)?.ResetResolve();
        AudioManager.ButtonSFX(AudioIds.Button);
        SceneController.Instance?.CloseSceneAsync(SceneNames.Continue);
        GameManager.RaiseSpawnActive(true);
        GameManager.RaisePlayerRespawn();
    }

    public void StopCountdown() => isCounting = false;

    /// <summary>Plays the lost level again from its start, for nothing; only where the loss offers it, and once.</summary>
    public void RetryLevel()
    {
        if (!RetryShown || retried)
        {
            return;
        }

        retried = true;
        AudioManager.ButtonSFX(AudioIds.Button);
        var levels = levelManager ?? LevelManager.Instance;
        levels?.LogRunFailed();
        levels?.PlayCurrentLevel(endless: false);
    }

    /// <summary>The player turns the free retry down: the game-over panel follows, as after a continue's countdown.</summary>
    public void DeclineRetry()
    {
        if (!RetryShown || retried)
        {
            return;
        }

        AudioManager.ButtonSFX(AudioIds.Button);
        ShowGameOver();
    }

    /// <summary>The player turns the offer down: it runs out now, as if the countdown had ended.</summary>
    public void DeclineContinue()
    {
        if (timedOut || continued)
        {
            return;
        }

        currTimer = 0f;
        isCounting = true;
    }

    /// <summary>Resumes the offer unless it already ran out or was taken.</summary>
    public void ContinueCountdown()
    {
        if (!timedOut && !continued)
        {
            isCounting = true;
        }
    }

    public void TempStopCountdown(int duration)
    {
        isCounting = false;
        StartSequence(ResumeCR(duration));
    }

    public void DoubleRewardWithAd()
    {
        AudioManager.ButtonSFX(AudioIds.Button);
        isDoubleEndReward = true;
        AdManager.ShowRewarded();
    }

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["continueTimedOut"] = timedOut;
        fields["retryOffered"] = retryDisplay is not null && retryDisplay.ActiveSelf;
    }

    protected override void Start()
    {
        levelManager = LevelManager.Instance;
        currencyManager = CurrencyManager.Instance;
        gameManager = GameManager.Instance;
        if (retryItem is null && !string.IsNullOrEmpty(retryItemId))
        {
            retryItem = ItemManager.Instance?.GetItem(retryItemId);
        }

        Input.CursorVisible = true;
        currTimer = continueTime;
        GameManager.RaisePlayerActive(false);
        GameManager.RaiseSpawnActive(false);
        if (continueCostText is not null && retryItem is not null)
        {
            continueCostText.text = "Continue (" + (currencyManager?.MakeCostString(retryItem, true) ?? NumberText.Of(retryItem.cost)) + ")";
        }

        if (costIcon is not null && retryItem is not null)
        {
            costIcon.sprite = currencyManager?.GetCurrencyIcon(retryItem.costType) ?? costIcon.sprite;
        }

        if (reasonText is not null && gameManager?.LossReason is { Length: > 0 } reason)
        {
            reasonText.text = reason;
        }

        gameOverDisplay?.SetActive(false);
        var retry = retryDisplay is not null && (gameManager?.RetryOffered ?? false);
        retryDisplay?.SetActive(retry);
        if (retry)
        {
            // Nothing is left to continue with: no price, no countdown.
            continueDisplay?.SetActive(false);
            isCounting = false;
        }

        var score = ScoreManager.Live?.Score ?? 0f;
        StarsDisplay.ShowReached(stars, RequirementGoal.RunRating(Runtime)?.ScoreReqs, score);

        best = Highscore;
        var isNew = score > best;
        if (isNew)
        {
            SaveManager.SaveData(score, SaveKeys.Highscore);
            best = score;
        }

        Runtime.FindObjectOfType<RunRecord>()?.SetBestScore(best);
        if (headerBestScoreText is not null)
        {
            headerBestScoreText.text = isNew ? "NEW Best" : "Best";
        }

        if (bestScoreText is not null)
        {
            bestScoreText.text = best.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        }

        if (currScoreText is not null)
        {
            currScoreText.text = score.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        }

        ShowTimer();
    }

    protected override void Update()
    {
        if (!isCounting)
        {
            return;
        }

        currTimer -= Time.DeltaTime;
        ShowTimer();
        if (currTimer > 0f)
        {
            return;
        }

        ShowGameOver();
    }

    private bool RetryShown => retryDisplay is not null && retryDisplay.ActiveSelf;

    private void ShowGameOver()
    {
        isCounting = false;
        timedOut = true;
        currTimer = 0f;
        ShowTimer();
        // The offer goes first: its back button leaves the stack before the panel's own goes on top.
        continueDisplay?.SetActive(false);
        retryDisplay?.SetActive(false);
        gameOverDisplay?.SetActive(true);
        var mult = currencyManager?.CurrencyMultiplier ?? 1;
        if (multiplierText is not null)
        {
            multiplierText.GameObject.SetActive(mult > 1);
            multiplierText.text = "x" + NumberText.Of(mult);
        }

        (levelManager ?? LevelManager.Live)?.LogRunFailed();
    }

    private void ShowTimer()
    {
        if (continueTimerText is not null)
        {
            continueTimerText.text = NumberText.TwoDigit(Math.Max(0f, currTimer));
        }

        if (timerImage is not null)
        {
            timerImage.FillAmount = BarFill.Of(Math.Max(0f, currTimer), continueTime);
        }
    }

    private IEnumerator<Wait> ResumeCR(int seconds)
    {
        yield return Wait.Seconds(seconds);
        ContinueCountdown();
    }
}
