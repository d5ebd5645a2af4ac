using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services.Ads;
using Glimmerfold.Game.Tokens;

namespace Glimmerfold.Game.Menus.Debug;

/// <summary>
/// The debug popup's shortcuts for testers: currency, spins and unclaimed tokens on demand, toggles for ads, the
/// rating cooldown, endless mode, the token service's test mode and the wheel's reward cheat, and a player size
/// nudge. Each one acts only while the developer setting is on (<see cref="DeveloperSetting"/>); otherwise it says
/// so and changes nothing. The token actions reach only a token server on this machine.
/// </summary>
public sealed class DebugButtonFunc : Component
{
    public const string RewardTestHeader = "Reward test";
    public const string ThresholdHeader = "Debug";

    public CheatManager? cheatManager;
    public PlayerController? pc;

    public void ToggleRatingCooldown()
    {
        if (Allowed(nameof(ToggleRatingCooldown)) && Cheats is { } cheats)
        {
            cheats.ignoreRatingCooldown = !cheats.ignoreRatingCooldown;
        }
    }

    /// <summary>Opens the rating popup over this one: shown alone, closing it would leave nothing on screen.</summary>
    public void ShowRating()
    {
        if (Allowed(nameof(ShowRating)))
        {
            SceneController.Instance?.OpenSceneAsync(SceneNames.RatingPopup, true);
        }
    }

    public void ToggleEndlessGameMode()
    {
        if (Allowed(nameof(ToggleEndlessGameMode)))
        {
            LevelManager.Live?.ToggleEndless();
        }
    }

    public void AddStandardCurrency()
    {
        if (Allowed(nameof(AddStandardCurrency)))
        {
            CurrencyManager.Live?.UpdateCurrency(CurrencyType.Coins, 1000);
            Log.Info("added coins");
        }
    }

    public void AddPremiumCurrency()
    {
        if (Allowed(nameof(AddPremiumCurrency)))
        {
            CurrencyManager.Live?.UpdateCurrency(CurrencyType.Premium, 100);
            Log.Info("added premium");
        }
    }

    public void ClearCurrency()
    {
        if (Allowed(nameof(ClearCurrency)) && CurrencyManager.Live is { } currency)
        {
            currency.UpdateCurrency(CurrencyType.Coins, -999999);
            Log.Info("Cleared currency");
            currency.UpdateCurrency(CurrencyType.Premium, -999999);
        }
    }

    public void AddSpin()
    {
        if (Allowed(nameof(AddSpin)))
        {
            SpinWheelManager.Live?.AddSpin(1, false, true);
            Log.Info("Added spin");
        }
    }

    public void CheatDailyPrev()
    {
        if (Allowed(nameof(CheatDailyPrev)))
        {
            ChangeLastBreak(-1);
        }
    }

    public void CheatDailyNext()
    {
        if (Allowed(nameof(CheatDailyNext)))
        {
            ChangeLastBreak(1);
        }
    }

    public void HideBannerAds()
    {
        if (Allowed(nameof(HideBannerAds)))
        {
            AdManager.Live?.HideBannerAd(true);
            Log.Info("Hide banner ad");
        }
    }

    public void ToggleAds()
    {
        if (Allowed(nameof(ToggleAds)) && AdManager.Live is { } ads)
        {
            ads.disableAds = !ads.disableAds;
            Log.Info("Ads disabled: {0}", ads.disableAds);
        }
    }

    public void ToggleNoZRB()
    {
        if (Allowed(nameof(ToggleNoZRB)) && ZRBManager.Live is { } zrb)
        {
            zrb.testNoZRB = !zrb.testNoZRB;
            Log.Info("Test no ZRB: {0}", zrb.testNoZRB);
        }
    }

    public void AddFakeZRB()
    {
        if (Allowed(nameof(AddFakeZRB)) && ZRBManager.Live is { } zrb && LocalTokenServer(zrb, nameof(AddFakeZRB)))
        {
            zrb.AddSavedZRB(5);
            Log.Info("Added Unclaimed ZRB");
        }
    }

    public void ToggleSpinRewardCheat()
    {
        if (Allowed(nameof(ToggleSpinRewardCheat)) && SpinWheelManager.Live is { } wheel)
        {
            wheel.cheatReward = !wheel.cheatReward;
            Log.Info("Cheat wheel reward: {0}", wheel.cheatReward);
        }
    }

    /// <summary>Draws one jackpot record and shows its id and chance; a draw that gives none is logged and shows nothing.</summary>
    public void TestWheelOdds()
    {
        if (!Allowed(nameof(TestWheelOdds)) || SpinWheelManager.Live is not { } wheel)
        {
            return;
        }

        if (wheel.GetJackpot() is not { } jackpot)
        {
            Log.Warning("Reward test: the wheel's jackpot odds gave no record");
            return;
        }

        GameManager.Instance?.SetMsgPopup(RewardTestHeader, jackpot.ID + " chance:" + jackpot.chance.ToString(CultureInfo.InvariantCulture), IconIds.NoIcon);
    }

    public void TestZRBThreshold()
    {
        if (!Allowed(nameof(TestZRBThreshold)) || ZRBManager.Live is not { } zrb)
        {
            return;
        }

        zrb.GetZRBBalance((balance, _) =>
        {
            if (ZRBManager.Live is { } answered)
            {
                GameManager.Instance?.SetMsgPopup(ThresholdHeader, "Is balance above: " + answered.IsBalanceAboveThreshold(balance) + " " + answered.ZrbCap.ToString(CultureInfo.InvariantCulture), IconIds.NoIcon);
            }
        });
    }

    public void TestSendZRB()
    {
        if (Allowed(nameof(TestSendZRB)) && ZRBManager.Live is { } zrb && LocalTokenServer(zrb, nameof(TestSendZRB)))
        {
            zrb.GiveZRBReward(1, null);
        }
    }

    public void AddPlayerScale()
    {
        if (Allowed(nameof(AddPlayerScale)))
        {
            Player()?.UpScale(new Vector3(0.1f));
        }
    }

    public void DeductPlayerScale()
    {
        if (Allowed(nameof(DeductPlayerScale)))
        {
            Player()?.UpScale(new Vector3(-0.1f));
        }
    }

    /// <summary>
    /// The text of the game clock moved by <paramref name="days"/>, clamped to the calendar: the clock starts at
    /// the first day of the calendar at every launch, and a day before it does not exist.
    /// </summary>
    public static string ShiftedDate(DateTime now, int days)
    {
        var shifted = days < 0 && (now - DateTime.MinValue).TotalDays < -days ? DateTime.MinValue
            : days > 0 && (DateTime.MaxValue - now).TotalDays < days ? DateTime.MaxValue
            : now.AddDays(days);
        return shifted.ToString(CultureInfo.CurrentCulture);
    }

    protected override void Start() => cheatManager = CheatManager.Live;

    protected override void OnEnable() => Input.CursorVisible = true;

    // The token actions pay or add tokens: only the local token server the program runs beside the game may be
    // asked, never a service of real tokens.
    private bool LocalTokenServer(ZRBManager zrb, string action)
    {
        if (ServiceSettings.Load(Runtime) is { LocalTokenServer: true } settings && zrb.liveUrl == settings.LiveUrl)
        {
            return true;
        }

        Log.Warning("{0} works only against the local token server the game runs itself; the token service is another", action);
        return false;
    }

    private bool Allowed(string action) => DeveloperSetting.Allows(Runtime, action);

    private CheatManager? Cheats => cheatManager.IsAlive() ? cheatManager : cheatManager = CheatManager.Live;

    private PlayerController? Player() => pc.IsAlive() ? pc : pc = Runtime.FindObjectOfType<PlayerController>();

    private void ChangeLastBreak(int days)
    {
        var text = ShiftedDate(GameManager.Instance?.CurrTime ?? DateTime.MinValue, days);
        ItemManager.Live?.CheckLastBreak(text);
        Log.Info("Changed last break {0}", text);
    }
}
