using System.Globalization;
using Glimmerfold.Engine.Animation;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Economy;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// One chest on the chest screen: closed, or revealed with its reward; the player's picks are marked. A chest that
/// opens shows its opening pose (<see cref="openingImg"/>) for <see cref="openingTime"/> before it stands open.
/// </summary>
public sealed class ChestButton : Component
{
    public const string GiftBoxText = "Gift Box";
    public const string AlternateId = "alternate";

    /// <summary>The animator trigger that plays the opening.</summary>
    public const string OpenTrigger = "open";

    public GameObject? claimDisplay;
    public Text? chestText;
    public Image? iconImage;
    public Image? bgImage;
    public Sprite? defaultImg;
    public Sprite? revealedBGImage;

    /// <summary>The lid lifting, between <see cref="defaultImg"/> (shut) and <see cref="revealedBGImage"/> (open).</summary>
    public Sprite? openingImg;

    public float openingTime = 0.15f;
    public Color closedColor = Color.White;
    public Color revealedColor = Color.White;
    public int chestId;
    public GameRewardData? reward;
    public Button? chestBtn;
    public RandomChestManager? chestManager;
    public ChestSceneController? chestController;
    public int rewardAmount;
    public bool wasPicked;
    public bool revealed;

    /// <summary>Plays the opening (trigger "open") whenever the chest shows its reward.</summary>
    public Animator? chestAnimator;

    /// <summary>Played when the player opens this chest.</summary>
    [ContentRef(GameContentKind.Sound)]
    public string openSound = AudioIds.ChestOpen;

    public bool Revealed => revealed;

    public bool WasPicked => wasPicked;

    public GameRewardData? Reward => reward;

    public int RewardAmount => rewardAmount;

    public void Initialize(GameRewardData? data, ChestSceneController? controller, bool showReward)
    {
        if (data is null || revealed)
        {
            return;
        }

        SetChestText(string.Empty);
        reward = new GameRewardData(data);
        chestController = controller;
        if (data.minAmount < data.maxAmount)
        {
            rewardAmount = Utilities.CurrentRandom.Range(data.minAmount, data.maxAmount);
        }
        else
        {
            Log.Warning("Reward max is less or equal to reward min. Disabling RNG and using min as reward amount");
            rewardAmount = data.minAmount;
        }

        if (showReward)
        {
            revealed = true;
            UpdateDisplay(false);
        }
    }

    /// <summary>The chest's button: the pick.</summary>
    public void RevealReward()
    {
        if (revealed)
        {
            return;
        }

        var manager = Manager;
        if (manager is null)
        {
            return;
        }

        // With video picks switched off, a pick at 0 still opens the chest: the count just stays at 0.
        if (manager.HasPick || !manager.CanChestAdReveal)
        {
            if (reward is { key: RandomChestManager.TokenKey } && manager.GetRandomReward() is { ID: RandomChestManager.CoinsKey } odds)
            {
                reward = new GameRewardData(AlternateId, RandomChestManager.CoinsKey, odds.minVal, odds.maxVal);
                rewardAmount = Utilities.CurrentRandom.Range(odds.minVal, odds.maxVal);
            }

            manager.IncrementPick(-1);
            wasPicked = true;
            revealed = true;
            UpdateDisplay(false);
            AudioManager.Instance?.PlayAudio(openSound);
            chestController?.RevealAllChests(reward, rewardAmount);
            return;
        }

        chestController?.PromptOutOfPick(this);
    }

    public void ResetChest()
    {
        revealed = false;
        wasPicked = false;
        if (chestBtn.IsAlive())
        {
            chestBtn!.interactable = true;
        }

        UpdateDisplay(true);
    }

    public void LockChest()
    {
        if (chestBtn.IsAlive())
        {
            chestBtn!.interactable = false;
        }
    }

    public void ForceReveal(bool displayOnly, bool forcePick, float showDelay)
    {
        _ = displayOnly;
        revealed = true;
        if (forcePick)
        {
            wasPicked = true;
        }

        if (showDelay <= 0f)
        {
            UpdateDisplay(false);
            return;
        }

        LockChest();
        StartSequence(ShowAfterCR(showDelay));
    }

    public void UpdateDisplay(bool reset)
    {
        if (reset)
        {
            SetChestText(string.Empty);
            SetChestIcon(defaultImg, false);
            SetBG(defaultImg, closedColor);
            return;
        }

        if (reward is null)
        {
            return;
        }

        if (reward.key == RandomChestManager.TokenKey && !wasPicked)
        {
            SetChestText(GiftBoxText);
            SetChestIcon(GameManager.Instance?.GetIcon(EconomyIconIds.Gift), true);
        }
        else
        {
            SetChestText(rewardAmount.ToString(CultureInfo.InvariantCulture));
            SetChestIcon(Manager?.GetChestRewardIcon(reward.key), true);
        }

        if (openingImg is not null && openingTime > 0f && IsActiveAndEnabled)
        {
            SetBG(openingImg, revealedColor);
            StartSequence(StandOpenCR());
        }
        else
        {
            SetBG(revealedBGImage, revealedColor);
        }

        if (chestAnimator.IsAlive())
        {
            chestAnimator!.SetTrigger(OpenTrigger);
        }
    }

    public void ShowClaimedNotif(bool forced)
    {
        if (claimDisplay.IsAlive())
        {
            claimDisplay!.SetActive(forced);
        }
    }

    public void SetBG(Sprite? newBG, Color newColor)
    {
        if (bgImage.IsAlive())
        {
            bgImage!.sprite = newBG;
            bgImage.color = newColor;
        }
    }

    public void SetChestText(string text)
    {
        if (chestText.IsAlive())
        {
            chestText!.text = text;
        }
    }

    public void SetChestIcon(Sprite? sprite, bool active)
    {
        if (iconImage.IsAlive())
        {
            iconImage!.sprite = sprite;
            iconImage.GameObject.SetActive(active && sprite is not null);
        }
    }

    /// <summary>Marks the chest as paid out.</summary>
    public void RewardPlayer() => revealed = true;

    /// <summary>
    /// A chest's first activation opens it as already chosen: the screen's controller comes first in the scene, so
    /// by now the chest holds its face-up reward and shows it.
    /// </summary>
    protected override void Start()
    {
        LockChest();
        wasPicked = true;
        revealed = true;
        if (reward is not null)
        {
            UpdateDisplay(false);
        }
    }

    private RandomChestManager? Manager => chestManager ??= RandomChestManager.Live;

    private IEnumerator<Wait> StandOpenCR()
    {
        yield return Wait.Seconds(openingTime);

        // Closed again meanwhile (a fresh deal), it stays shut.
        if (revealed)
        {
            SetBG(revealedBGImage, revealedColor);
        }
    }

    private IEnumerator<Wait> ShowAfterCR(float delay)
    {
        yield return Wait.Seconds(delay);
        UpdateDisplay(false);
    }
}
