/*
 * Runs the chest screen from the deal to the payout. Start shows the rewards and begins StartCR,
 * which after a delay moves the chests and deals shuffled rewards to the closed ones. A pick comes
 * back through the RevealAllChests overload that takes a reward; it locks the chests and starts
 * PayoutCR. That sequence settles whether tokens can be paid, pays, and then either starts a fresh
 * round after a jackpot or opens the prompt through UpdateClaimDisplay. The steps share
 * currReward, openedChests and checkBalanceDone, while Update separately redeals when the saved
 * refill time has passed.
 */
using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.Tweens;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Services;
using Glimmerfold.Game.Tokens;
using Glimmerfold.Game.Services.Ads;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// The chest screen: shows the rewards face up, closes and deals them, lets the player pick with the picks left,
/// checks the token service before a token chest pays, and offers another pick or the way out.
/// </summary>
public sealed class ChestSceneController : Component
{
    public const string NoPicksText = "No picks remaining";
    public const string AdNotReadyText = "Ad not ready";
    public const string RemainingPrefix = "Remaining Chests to Open: ";
    public const string JackpotHeader = "Jackpot";
    public const string JackpotContent = "You got the jackpot";

    /// <summary>The jackpot popup's picture when it paid tokens: the chest thrown open with the token rising out of it.</summary>
    [ContentRef(GameContentKind.Icon)]
    public const string JackpotIcon = "jackpotIcon";

    /// <summary>
    /// When true, Start refills the picks on each visit and claimedAll depends on the picks left.
    /// When false, claimedAll depends on openedChests reaching the number of chests.
    /// </summary>
    public bool limitAttemptsToInstance = true;
    public List<ChestButton> chests = [];
    public GameObject? backGame;
    public GameObject? backHome;
    public Button? adRetryButton;
    public GameObject? adPrompt;
    public Text? adButtonText;
    public Image? rewardImage;
    public Text? rewardAmountText;
    public ChestZRBController? chestZRBController;
    public Text? pickCountText;
    public Text? resetTimerText;
    public Text? remainingAttemptText;
    public float revealDelay = 1f;
    public float retryPromptDelay = 1.5f;
    public float startDelay = 2f;
    public float shuffleTime = 1f;
    public GameObject? retryPrompt;
    public GameObject? popupBackMainButton;

    /// <summary>Offered while picks are left: closes the unpicked chests again for the next pick.</summary>
    public GameObject? pickAgainButton;
    public GameObject? loadingSpinner;
    public Text? contentText;
    public string notJackpotClaimMsg = "You didnt get the jackpot. Watch an ad to retry?";
    public string allChestClaimMsg = "You opened all the chests";
    public string retryMsg = "Open another chest?";
    public Text? cancelButtonText;
    public string cancelNotAllClaimedMsg = "No";
    public string cancelAllClaimedMsg = "Return to Game";
    public Sprite? cancelNotAllClaimedIcon;
    public Sprite? cancelAllClaimedIcon;
    public Image? cancelIcon;
    public Color cancelNoAllClaimedColor = Color.White;
    public Color cancelAllClaimedColor = Color.White;
    public ChestButton? selectedChest;
    public RandomChestManager? chestManager;
    /// <summary>
    /// The reward being paid. PayAlternative can replace it in the middle of a payout, so after the
    /// balance check it is what is paid, not always what was picked.
    /// </summary>
    public GameRewardData? currReward;
    public TimeSpan timeTilReset;
    /// <summary>
    /// The refill time read from the save, not the moment of loading; Update counts down to it.
    /// </summary>
    public DateTime loaded;
    public ChestSceneAdType adType;
    /// <summary>
    /// Chests open in the current deal: each pick adds one, and each redeal counts again from the
    /// chests still revealed.
    /// </summary>
    public int openedChests;
    public bool claimedAll;
    public List<GameRewardData> shuffledRewards = [];
    public bool checkBalanceDone;

    private readonly CountdownText countdown = new();

    public int OpenedChests => openedChests;

    public bool ClaimedAll => claimedAll;

    /// <summary>Full picks and a new refill time; skipped while the manager is going away.</summary>
    public void ResetChestData()
    {
        if (RandomChestManager.IsShuttingDown || chestManager is null)
        {
            return;
        }

        chestManager.ResetChestSave();
        // Here only the manager gets the new time. The loaded field stays old until
        // ReloadChestTime runs, so callers must reload after this.
        chestManager.SetResetTimer();
        chestManager.IncrementPick(chestManager.MaxPickAttempt);
    }

    public void UpdatePickDisplay(int val)
    {
        if (!pickCountText.IsAlive())
        {
            return;
        }

        pickCountText!.text = PickText(val);
    }

    /// <summary>
    /// Zero and below give the no-picks text; 1 gives "You have 1 pick" and 3 gives "You have 3
    /// picks".
    /// </summary>
    public static string PickText(int val) => val <= 0
        ? NoPicksText
        : "You have " + val.ToString(CultureInfo.InvariantCulture) + (val == 1 ? " pick" : " picks");

    public void SetChestRewards()
    {
        if (chestManager is null)
        {
            return;
        }

        // Pairs by index and stops at the shorter list: 9 chests with 6 rewards set up the first
        // six. The last argument is true for this face-up showing and false for the deal in
        // ShuffleRewards.
        for (var i = 0; i < chests.Count && i < chestManager.chestRewards.Count; i++)
        {
            chests[i].Initialize(chestManager.chestRewards[i], this, true);
        }
    }

    public void ReloadChestTime()
    {
        // When nothing can be read, loaded keeps its value. Before a first successful load that is
        // DateTime.MinValue, which Update takes as a refill time already passed.
        if (SaveManager.TryLoadOrKeepAside<DateTime>(SaveKeys.ChestReset, out var when))
        {
            loaded = when;
        }
    }

    /// <summary>
    /// With ignorePicked true, chests the player picked are left as they are; with false they are
    /// reset with the rest.
    /// </summary>
    public void ResetChests(bool ignorePicked)
    {
        foreach (var chest in chests)
        {
            if (!ignorePicked || !chest.WasPicked)
            {
                chest.ResetChest();
                chest.ShowClaimedNotif(false);
            }
        }

        // Must be zeroed before the shuffle, which adds one for each chest still revealed. With
        // two picked chests left open the count ends at 2; without the zero it would add to the
        // old count.
        openedChests = 0;
        ShuffleRewards();
        ReloadChestTime();
    }

    /// <summary>Deals the shuffled rewards to the closed chests; an open chest keeps its own and counts as opened.</summary>
    public void ShuffleRewards()
    {
        if (chestManager is null)
        {
            return;
        }

        // A list of its own, so taking out rewards below does not change the one the manager
        // returned.
        shuffledRewards = new List<GameRewardData>(chestManager.ShuffleRewards());
        var closed = new List<ChestButton>();
        foreach (var chest in chests)
        {
            if (chest.Revealed)
            {
                // Matched by id so that an open chest's reward is not dealt a second time: with A,
                // B and C shuffled and B already open, the closed chests get A and C. Only one
                // entry is removed for each open chest, so another with the same id can still be
                // dealt. With no match nothing is removed, but the chest still counts as opened.
                var at = chest.Reward is null ? -1 : shuffledRewards.FindIndex(r => r.id == chest.Reward.id);
                if (at >= 0)
                {
                    shuffledRewards.RemoveAt(at);
                }

                openedChests++;
            }
            else
            {
                closed.Add(chest);
            }
        }

        for (var i = 0; i < closed.Count && i < shuffledRewards.Count; i++)
        {
            closed[i].Initialize(shuffledRewards[i], this, false);
        }
    }

    public void CheckResetByAttempt()
    {
        if (limitAttemptsToInstance)
        {
            return;
        }

        ResetChestData();
        ReloadChestTime();
        ResetChests(false);
    }

    /// <summary>A press with no picks left while video picks are on: the chest is remembered, no video can come.</summary>
    public void PromptOutOfPick(ChestButton pickedButton)
    {
        selectedChest = pickedButton;
        if (adRetryButton.IsAlive())
        {
            adRetryButton!.interactable = false;
        }

        SetText(adButtonText, AdNotReadyText);
    }

    /// <summary>A pick was made: every chest locks while the reward is checked and paid.</summary>
    public void RevealAllChests(GameRewardData? reward, int rewardAmount)
    {
        // The count and the reward are set before the sequence starts because the payout and its
        // prompt read them: the second pick out of a capacity of 3 is shown as 1 remaining.
        openedChests++;
        currReward = reward;
        foreach (var chest in chests)
        {
            chest.LockChest();
        }

        StartSequence(PayoutCR(rewardAmount));
    }

    /// <summary>Shows every chest and the ways out; after the last chest this leaves for the game.</summary>
    public void RevealAllChests()
    {
        foreach (var chest in chests)
        {
            chest.ForceReveal(true, false, 0f);
        }

        SetActive(backHome, true);
        SetActive(backGame, true);
        SetActive(retryPrompt, false);
        // Holds the answer of the last UpdateClaimDisplay, so the scene closes only if that payout
        // found nothing left to claim.
        if (claimedAll)
        {
            CloseScene(Levels.LevelSceneNames.Endless);
        }
    }

    public void UpdateClaimDisplay(int rewardAmount)
    {
        // With the per-visit limit, running out of picks ends the round even if chests are still
        // closed, and a missing manager counts as no picks. Otherwise the round ends when
        // openedChests reaches the number of chests.
        claimedAll = limitAttemptsToInstance ? (chestManager?.CurrPickCount ?? 0) <= 0 : openedChests >= chests.Count;
        SetActive(retryPrompt, true);
        SetText(rewardAmountText, rewardAmount.ToString(CultureInfo.InvariantCulture));
        if (rewardImage.IsAlive())
        {
            rewardImage!.sprite = currReward is null ? null : chestManager?.GetChestRewardIcon(currReward.key);
        }

        // Counted against the pick capacity, not the chests: past the capacity it goes below 0.
        var remaining = (chestManager?.MaxPickAttempt ?? 0) - openedChests;
        SetText(remainingAttemptText, RemainingPrefix + remaining.ToString(CultureInfo.InvariantCulture));
        // A video pick is offered only where an ad network could give one; without one the prompt asks for no video.
        var offersAds = AdManager.Live is { IsConfigured: true };
        // The first match wins: everything claimed, then the plain question when there is no
        // jackpot key or no configured ad network, and the video wording only when both exist.
        SetText(contentText, claimedAll ? allChestClaimMsg : string.IsNullOrEmpty(chestManager?.JackPotKey) || !offersAds ? retryMsg : notJackpotClaimMsg);
        if (adRetryButton.IsAlive())
        {
            // Shown when a network is configured, but pressable only if a video is ready at the
            // moment the prompt opens.
            adRetryButton!.GameObject.SetActive(!claimedAll && offersAds);
            adRetryButton.interactable = IsRewardedReady();
        }

        SetActive(pickAgainButton, !claimedAll);

        if (!claimedAll)
        {
            SetText(adButtonText, AdNotReadyText);
        }

        SetActive(popupBackMainButton, claimedAll);
        SetText(cancelButtonText, claimedAll ? cancelAllClaimedMsg : cancelNotAllClaimedMsg);
        var cancelImage = cancelButtonText.IsAlive() ? cancelButtonText!.GameObject.GetComponentInParent<Image>() : null;
        if (cancelImage is not null)
        {
            cancelImage.color = claimedAll ? cancelAllClaimedColor : cancelNoAllClaimedColor;
        }

        if (cancelIcon.IsAlive())
        {
            cancelIcon!.sprite = claimedAll ? cancelAllClaimedIcon : cancelNotAllClaimedIcon;
        }

        if (retryPrompt.IsAlive())
        {
            // Shrunk first so that each opening grows from 0.7 to full size; OutBack carries it
            // slightly past 1 before it settles.
            retryPrompt!.Transform.LocalScale = new Vector3(0.7f);
            retryPrompt.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
        }
    }

    public void CloseScene([ContentRef(ContentKind.Scene)] string targetScene)
    {
        FirebaseManager.Send("endRun", "chests", openedChests);
        chestManager?.ExitScene();
        SceneController.Instance?.OpenSceneAsync(targetScene, false);
    }

    /// <summary>
    /// Credits coins whatever the reward is, since the reward is not read. The caller must check
    /// the kind first, as PayoutCR does with CoinsKey.
    /// </summary>
    public void RewardPlayer(GameRewardData reward, int rewardAmount)
    {
        _ = reward;
        CurrencyManager.Instance?.UpdateCurrency(CurrencyType.Coins, rewardAmount);
    }

    /// <summary>Asks for a video pick; what a completed one would grant is not part of this screen.</summary>
    public void ShowAdPick(int adIndex)
    {
        // The cast is not checked: 1 becomes InduvidualPick, 2 becomes RetryPick, and a number
        // outside the enum is stored as it is.
        adType = (ChestSceneAdType)adIndex;
        AdManager.ShowRewarded();
        SetActive(retryPrompt, false);
    }

    public bool IsRewardedReady() => AdManager.RewardedReady;

    public PlayerSave? GetPlayerSave() => SaveManager.CurrentPlayerSave;

    protected override void Awake() => RandomChestManager.UpdatedPick.ListenWhileEnabled(this, UpdatePickDisplay);

    protected override void Start()
    {
        chestManager = RandomChestManager.Instance;
        if (backGame.IsAlive() && backHome.IsAlive())
        {
            backGame!.SetActive(false);
            backHome!.SetActive(false);
        }

        SetActive(retryPrompt, false);
        SetActive(loadingSpinner, false);
        // The refill comes before the pick text, the rewards and the saved time are read, so the
        // screen opens with the new values.
        if (limitAttemptsToInstance)
        {
            ResetChestData();
        }

        UpdatePickDisplay(chestManager?.CurrPickCount ?? 0);
        SetChestRewards();
        ReloadChestTime();
        // No manager, or a ResetTimerMins of 0 or less, means no timed refill: the timer text is
        // hidden and Update returns early.
        var timed = chestManager is { ResetTimerMins: > 0 };
        if (resetTimerText.IsAlive())
        {
            resetTimerText!.GameObject.SetActive(timed);
        }

        if (timed)
        {
            countdown.Prefill(TimeSpan.FromMinutes(chestManager!.ResetTimerMins));
        }

        StartSequence(StartCR());
    }

    protected override void Update()
    {
        if (chestManager is not { ResetTimerMins: > 0 })
        {
            return;
        }

        // Worked out from the saved time in each frame instead of counted down, so uneven frames
        // cannot make it drift.
        timeTilReset = loaded - CountdownText.Now;
        if (timeTilReset.TotalSeconds <= 0)
        {
            // The order matters: the manager sets a new time, ReloadChestTime reads it, and only
            // then is the remaining time worked out again, so the text below shows the new wait
            // instead of zero or less.
            ResetChestData();
            ReloadChestTime();
            ResetChests(false);
            timeTilReset = loaded - CountdownText.Now;
        }

        SetText(resetTimerText, countdown.Format(timeTilReset));
    }

    /// <summary>
    /// With the default values the rewards stay in view for 2 seconds, the chests move for 1, and
    /// the deal follows at about 3. The motion changes no rewards; the real shuffle is the
    /// ResetChests call at the end.
    /// </summary>
    private IEnumerator<Wait> StartCR()
    {
        yield return Wait.Seconds(startDelay);
        SetActive(loadingSpinner, true);
        StartShuffleMotion();
        yield return Wait.Seconds(shuffleTime);
        SetActive(loadingSpinner, false);
        ResetChests(false);
    }

    // The chests gather in the middle and spread back out while the spinner shows: the deal the player sees.
    private void StartShuffleMotion()
    {
        // Half the time goes inwards and half back, so both moves fit the shuffleTime that StartCR
        // waits before it deals.
        var half = shuffleTime / 2f;
        foreach (var chest in chests)
        {
            var t = chest.Transform;
            // Read before the first tween and captured for each chest, so each returns to its own
            // place: an X of 100 goes to 20 and back. Starting this again during the motion would
            // take a point on the way as home.
            var home = t.LocalPosition;
            t.TweenLocalMove(new Vector3(home.X * 0.2f, home.Y * 0.2f, home.Z), half)
                .SetEase(Ease.InOutSine)
                .OnComplete(() => t.TweenLocalMove(home, half).SetEase(Ease.InOutSine));
        }
    }

    private IEnumerator<Wait> PayoutCR(int rewardAmount)
    {
        // Cleared first because an earlier payout leaves it true, which would let this one run
        // past the wait below without an answer.
        checkBalanceDone = false;
        var jackpot = currReward is not null && currReward.key == chestManager?.JackPotKey;
        yield return Wait.Seconds(retryPromptDelay);

        // Captured by the balance callback, which can put the alternative's amount here before the
        // wait ends.
        var amount = rewardAmount;
        if (currReward is { key: RandomChestManager.TokenKey })
        {
            SetActive(loadingSpinner, true);
            var tokens = ZRBManager.Live;
            if (tokens is null)
            {
                amount = PayAlternative(amount);
                checkBalanceDone = true;
            }
            else
            {
                tokens.GetZRBBalance((balance, _) =>
                {
                    // Tokens are paid only with a balance above the threshold and the reward cap
                    // not reached. The flag is set after the swap, so the sequence cannot go on
                    // with the reward changed and the amount not.
                    if (!tokens.IsBalanceAboveThreshold(balance) || tokens.HasReachedGameRewardCap())
                    {
                        amount = PayAlternative(amount);
                    }

                    checkBalanceDone = true;
                });
            }
        }
        else
        {
            checkBalanceDone = true;
        }

        // The balance comes through a callback, possibly some frames later. Other rewards have
        // already set the flag and pass straight through.
        while (!checkBalanceDone)
        {
            yield return Wait.Frame;
        }

        yield return Wait.Seconds(0.5f);
        SetActive(loadingSpinner, false);
        FirebaseManager.Send("openChest");

        // The key is read after the check, so an alternative reward is paid by its own key and not
        // as tokens. A null reward or another key pays nothing here.
        switch (currReward?.key)
        {
            case RandomChestManager.TokenKey:
                chestZRBController?.Initialize(amount, false);
                break;
            case RandomChestManager.CoinsKey:
                RewardPlayer(currReward, amount);
                AudioManager.Instance?.PlayAudio(AudioIds.Buy);
                break;
        }

        foreach (var chest in chests)
        {
            chest.ShowClaimedNotif(chest.WasPicked);
        }

        // Decided before the balance check: a token chest that paid the alternative still counts as the jackpot.
        if (jackpot)
        {
            // The popup shows what was paid: the jackpot's own picture (the chest and its token) for tokens, the
            // coin for the coins that took their place when the service could not pay.
            var paidIcon = currReward?.key == RandomChestManager.TokenKey ? JackpotIcon : EconomyIconIds.Coin;
            GameManager.Instance?.SetMsgPopup(JackpotHeader, JackpotContent, paidIcon);
            // A jackpot starts a fresh round: picks refilled, all chests reset and new rewards
            // dealt. Leaving the sequence here keeps the retry prompt closed.
            ResetChestData();
            ResetChests(false);
            yield break;
        }

        UpdateClaimDisplay(amount);
    }

    /// <summary>The token service cannot pay: the alternative reward and its amount take the tokens' place.</summary>
    private int PayAlternative(int amount)
    {
        if (chestManager is null)
        {
            return amount;
        }

        // Swaps the reward in the field but only returns the amount, so the caller must store the
        // result or the two no longer belong together. Without a manager neither changes.
        currReward = chestManager.ZRBAlternativeReward;
        return chestManager.GetRandomRewardAmount(currReward);
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target.IsAlive())
        {
            target!.SetActive(active);
        }
    }

    private static void SetText(Text? target, string value)
    {
        // Compares references, not characters: a constant already on show is not written again,
        // while an equal but newly built string is. Update comes through here in each frame of a
        // running timer.
        if (target.IsAlive() && !ReferenceEquals(target!.text, value))
        {
            target.text = value;
        }
    }
}
