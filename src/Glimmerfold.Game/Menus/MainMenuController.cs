using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tokens;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Menus;

/// <summary>
/// The main menu's read-outs: the high score and the badges that say something waits behind a button (a spin on
/// the wheel, something to buy in the store, tokens to log in for or to claim, a daily reward due, with the time
/// to the next one on the daily button), and the Endless entry, offered once enough levels are won. A badge whose
/// manager is not loaded is left as authored, so the rest of the menu still shows.
/// </summary>
public sealed class MainMenuController : Component
{
    public GameObject? wheelNotif;
    public GameObject? storeNotif;
    public GameObject? loggedOffNotif;

    /// <summary>Shown while a daily reward is due.</summary>
    public GameObject? dailyNotif;

    /// <summary>The daily button's label: its authored text while a reward is due, else the time to the next.</summary>
    public Text? dailyText;
    public Text? highScoreText;

    /// <summary>The Endless entry: shown once the level manager says endless mode is unlocked.</summary>
    public GameObject? endlessEntry;

    /// <summary>
    /// The level select entry, on the Endless entry's row: the whole row while Endless is hidden, the half beside
    /// it once Endless shows.
    /// </summary>
    public RectTransform? levelSelectEntry;

    /// <summary>
    /// The piggy bank's store item; without it the store badge is not shown or hidden. A scene may name it by id
    /// alone: the catalogue's record then stands in for it, so its price is kept in one place.
    /// </summary>
    public ItemData? zrbBank;

    public ItemManager? itemManager;
    public SceneController? sceneController;

    private string dailyLabel = string.Empty;
    private long dailySecond = long.MinValue; // the shown second, doubled, plus one while the badge is on

    public void UpdateDisplay()
    {
        UpdateWheelBadge();
        UpdateHighScore();
        UpdateStoreBadge();
        UpdateLoginBadge();
        UpdateEndlessEntry();
        dailySecond = long.MinValue;
        UpdateDailyBadge();
    }

    protected override void Awake()
    {
        itemManager = ItemManager.Live;
        if (zrbBank is not null && itemManager?.GetItem(zrbBank.ID) is { } catalogued)
        {
            zrbBank = catalogued;
        }

        sceneController = SceneController.Live;
        ZRBManager.OnLogin.ListenWhileEnabled(this, _ => UpdateLoginBadge());
        ZRBManager.OnRewardDone.ListenWhileEnabled(this, UpdateDisplay);
        ItemManager.OnItemUpdated.ListenWhileEnabled(this, UpdateDisplay);
        SpinWheelManager.OnSpinsUpdated.ListenWhileEnabled(this, UpdateWheelBadge);
        FirebaseManager.OnPlayerLoaded.ListenWhileEnabled(this, OnPlayerLoaded);
        UpdateDisplay();
    }

    // The remote record came in after a login: its spinner goes, and the menu shows what the record changed.
    private void OnPlayerLoaded()
    {
        (sceneController.IsAlive() ? sceneController : SceneController.Live)?.SetLoadSpinnerActive(false);
        UpdateDisplay();
    }

    protected override void Update() => UpdateDailyBadge();

    /// <summary>Read once a second: the badge and the label change only when the second does.</summary>
    private void UpdateDailyBadge()
    {
        if (ZRBManager.Live is not { } tokens)
        {
            return;
        }

        var left = tokens.UntilNextDaily;
        var second = (long)left.TotalSeconds;
        var due = second == 0 && tokens.DailyDue;

        // Nothing can be paid without the service, so nothing is announced either.
        var announce = due && tokens.ServiceAvailable;
        var state = (second * 2) + (announce ? 1 : 0);
        if (state == dailySecond)
        {
            return;
        }

        dailySecond = state;
        if (dailyNotif.IsAlive())
        {
            dailyNotif!.SetActive(announce);
        }

        if (dailyText.IsAlive())
        {
            if (dailyLabel.Length == 0)
            {
                dailyLabel = dailyText!.text;
            }

            dailyText!.text = due || second == 0 ? dailyLabel : TimeSpan.FromSeconds(second).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        }
    }

    private void UpdateWheelBadge()
    {
        if (wheelNotif.IsAlive() && SpinWheelManager.Live is { } wheel)
        {
            wheelNotif!.SetActive(wheel.HasSpin);
        }
    }

    /// <summary>"0" until a best score is saved; a menu that finds none saves 0 so the next reader finds one.</summary>
    private void UpdateHighScore()
    {
        if (!highScoreText.IsAlive() || !highScoreText!.IsActiveAndEnabled)
        {
            return;
        }

        highScoreText.text = "0";
        if (SaveManager.HasFile(SaveKeys.Highscore))
        {
            if (BestScore.TryRead(out var best))
            {
                highScoreText.text = MathF.Round(best).ToString("0", CultureInfo.InvariantCulture);
            }
        }
        else
        {
            SaveManager.SaveData(0f, SaveKeys.Highscore);
        }
    }

    private void UpdateStoreBadge()
    {
        if (zrbBank is null || !storeNotif.IsAlive() || !itemManager.IsAlive())
        {
            return;
        }

        var items = itemManager!;
        if (items.ClaimedBank)
        {
            storeNotif!.SetActive(items.HasBuyableItem());
            return;
        }

        var currency = CurrencyManager.Live;
        if (currency is null)
        {
            return;
        }

        storeNotif!.SetActive(currency.HasEnoughCurrency(zrbBank.CostType, zrbBank.Cost) || items.HasBuyableItem());
    }

    private void UpdateEndlessEntry()
    {
        if (endlessEntry.IsAlive() && LevelManager.Live is { } levels)
        {
            endlessEntry!.SetActive(levels.IsEndlessUnlocked);
        }

        if (levelSelectEntry.IsAlive() && endlessEntry.IsAlive() && endlessEntry!.GetComponent<RectTransform>() is { } endless)
        {
            var shared = endlessEntry.ActiveSelf;
            var gap = endless.anchoredPosition.X - (endless.sizeDelta.X / 2f);
            var width = shared ? endless.sizeDelta.X : (2f * endless.sizeDelta.X) + (2f * gap);
            levelSelectEntry!.sizeDelta = new System.Numerics.Vector2(width, levelSelectEntry.sizeDelta.Y);
            levelSelectEntry.anchoredPosition = new System.Numerics.Vector2(shared ? -endless.anchoredPosition.X : 0f, levelSelectEntry.anchoredPosition.Y);
        }
    }

    private void UpdateLoginBadge()
    {
        if (loggedOffNotif.IsAlive() && ZRBManager.Live is { } tokens)
        {
            loggedOffNotif!.SetActive(!tokens.LoggedIn || tokens.SavedZRB > 0);
        }
    }
}
