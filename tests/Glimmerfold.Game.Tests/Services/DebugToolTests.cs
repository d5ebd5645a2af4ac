/*
 * Exercises the debug popup and the shortcuts of its DebugButtonFunc, with and without the
 * DeveloperMode service that permits them. DeveloperGame boots a game with that service and, if
 * asked, with fixed token service settings; OpenTools then brings up the popup and returns its
 * component. Tests act by clicking and typing as a player would, or call the shortcuts directly,
 * and read the results from the managers and the log. Most effects are visible at once, but scene
 * changes need frames to be stepped until they have loaded.
 */
using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Menus.Debug;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services.Ads;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tokens;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Services;

/// <summary>The debug popup and its shortcuts: nothing of them without the developer setting, each one with it.</summary>
public sealed class DebugToolTests
{
    public DebugToolTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// Path of the object that carries DebugButtonFunc inside the debug popup's scene, used
    /// wherever a test looks the component up.
    /// </summary>
    private const string Tools = "Canvas/Panel/Tools";

    /// <summary>
    /// The setting is checked at three places: the badge is not created, the popup scene is refused
    /// with a warning, and the shortcuts themselves do nothing.
    /// </summary>
    [Fact]
    public void Without_the_developer_setting_nothing_leads_to_the_debug_popup_and_no_shortcut_acts()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var coins = CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins);

        Assert.Null(game.Runtime.FindObject("DevButton"));
        game.Scenes.OpenSceneAsync(SceneNames.DebugPopup, true);
        // Opening a scene takes some frames, so the test waits ten before concluding that it was
        // refused and is not merely late.
        game.Host.StepFrames(10);
        Assert.False(game.IsLoaded(SceneNames.DebugPopup));
        Assert.Contains(game.Log.Warnings, w => w.StartsWith("DebugPopup opens only while the developer setting dev.debugTools is on", StringComparison.Ordinal));

        // A shortcut bound anywhere else still checks the setting.
        var stray = game.Runtime.CreateObject("Stray").AddComponent<DebugButtonFunc>();
        // Placed outside the popup, so only the component's own check can stop these calls.
        stray.AddStandardCurrency();
        stray.AddFakeZRB();
        Assert.Equal(coins, CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins));
        Assert.Equal(0, ZRBManager.Instance!.SavedZRB);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// The popup is requested as the start scene here, a way in that does not pass through the
    /// badge. The game must go on to the main menu instead.
    /// </summary>
    [Fact]
    public void Without_the_developer_setting_the_program_does_not_open_the_debug_popup_at_launch()
    {
        using var game = new GameTestHost(startScene: SceneNames.DebugPopup);
        game.BootToMenu();
        game.Host.StepSeconds(1f);

        Assert.False(game.IsLoaded(SceneNames.DebugPopup));
        Assert.True(game.IsLoaded(SceneNames.MainMenu));
    }

    [Fact]
    public void With_the_developer_setting_the_DEV_badge_opens_the_popup_and_its_shortcuts_change_what_they_name()
    {
        using var game = DeveloperGame();
        var currency = CurrencyManager.Instance!;
        // Starting balances are read first and the gains compared with them, so the test does not
        // depend on what a new player owns.
        var coins = currency.GetCurrency(CurrencyType.Coins);
        var gems = currency.GetCurrency(CurrencyType.Premium);

        Assert.True(game.Runtime.FindObject("DevButton")!.ActiveInHierarchy);
        Assert.Equal("DEV", game.Runtime.FindObject("DevTools/DevButton/Label")!.GetComponent<Text>()!.text);
        game.Click("DevButton");
        Assert.True(game.StepUntilLoaded(SceneNames.DebugPopup));
        game.Click("AddCoinsButton");
        game.Click("AddGemsButton");
        Assert.Equal(coins + 1000, currency.GetCurrency(CurrencyType.Coins));
        Assert.Equal(gems + 100, currency.GetCurrency(CurrencyType.Premium));
        // After clearing, both balances are exactly zero, not back at the amounts the player began
        // with.
        game.Click("ClearCurrencyButton");
        Assert.Equal((0, 0), (currency.GetCurrency(CurrencyType.Coins), currency.GetCurrency(CurrencyType.Premium)));

        // The remaining shortcuts are called directly. Each toggle is used once from its off
        // state, so every flag below must read true.
        var tools = game.Find<DebugButtonFunc>(SceneNames.DebugPopup, Tools);
        tools.ToggleAds();
        tools.ToggleNoZRB();
        tools.ToggleSpinRewardCheat();
        tools.ToggleRatingCooldown();
        tools.ToggleEndlessGameMode();
        tools.AddSpin();
        tools.HideBannerAds();
        Assert.True(AdManager.Instance!.disableAds);
        Assert.True(ZRBManager.Instance!.testNoZRB);
        Assert.True(SpinWheelManager.Instance!.cheatReward);
        Assert.True(CheatManager.Instance!.ignoreRatingCooldown);
        Assert.True(LevelManager.Instance!.isEndless);
        // The log line is the only sign checked here for the shortcuts that set no flag, such as
        // the added spin and the hidden banner.
        foreach (var line in new[] { "added coins", "added premium", "Cleared currency", "Ads disabled: True", "Test no ZRB: True", "Cheat wheel reward: True", "Added spin", "Hide banner ad" })
        {
            Assert.Contains(line, game.Log.Lines.Select(l => l.Message));
        }

        // Over the debug popup, so that closing it leaves the popup, not an empty screen.
        tools.ShowRating();
        Assert.True(game.StepUntilLoaded(SceneNames.RatingPopup));
        Assert.True(game.IsLoaded(SceneNames.DebugPopup));
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Moving the last break by a day must stop at the ends of the calendar, because DateTime
    /// throws when a sum leaves its range.
    /// </summary>
    [Fact]
    public void The_bank_date_shortcuts_work_on_the_first_day_of_the_game_clock()
    {
        using var game = DeveloperGame();
        var tools = OpenTools(game);

        // The game clock starts at the first day of the calendar at every launch: a day before it does not exist.
        tools.CheatDailyPrev();
        // The expected text is formatted with the current culture, as the logged one is, so the
        // comparison holds on machines with other regional settings.
        Assert.Contains("Changed last break " + DateTime.MinValue.ToString(CultureInfo.CurrentCulture), game.Log.Lines.Select(l => l.Message));
        Assert.True(ItemManager.Instance!.ClaimedBank);
        tools.CheatDailyNext();
        Assert.False(ItemManager.Instance.ClaimedBank);
        // The upper end behaves the same way: a shift of 1 from one hour below the maximum gives
        // the maximum.
        Assert.Equal(DateTime.MaxValue.ToString(CultureInfo.CurrentCulture), DebugButtonFunc.ShiftedDate(DateTime.MaxValue.AddHours(-1), 1));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void The_wheel_odds_test_shows_the_drawn_record_and_with_nothing_to_draw_only_says_so()
    {
        using var game = DeveloperGame();
        var tools = OpenTools(game);
        var wheel = SpinWheelManager.Instance!;
        // The original odds are kept because the first half empties them and the second half needs
        // them back.
        var odds = wheel.wheelJackpot;

        wheel.wheelJackpot = [];
        tools.TestWheelOdds();
        game.Host.StepFrames(10);
        Assert.False(game.IsLoaded(SceneNames.MessagePopup));
        Assert.Contains("Reward test: the wheel's jackpot odds gave no record", game.Log.Warnings);

        wheel.wheelJackpot = odds;
        tools.TestWheelOdds();
        Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup));
        Assert.Equal(DebugButtonFunc.RewardTestHeader, game.Game.popupData!.PopupHeaderText);
        // The draw may give either record, so the pattern accepts both names and both chances,
        // without tying one to the other.
        Assert.Matches("^(zrb|coins) chance:(30|70)$", game.Game.popupData.PopupContentText);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Zero, a negative number, a word and an empty field are all rejected: the popup stays open,
    /// and neither the current level nor the saved one moves.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    [InlineData("three")]
    [InlineData("")]
    public void A_level_jump_to_no_level_changes_nothing(string typed)
    {
        using var game = DeveloperGame();
        OpenTools(game);
        game.Click("LevelInput");
        game.Host.Input.Type(typed);
        // The typed text needs frames to reach the input field; the button reads it from there.
        game.Host.StepFrames(2);
        game.Click("GoButton");
        game.Host.StepFrames(10);

        Assert.True(game.IsLoaded(SceneNames.DebugPopup));
        Assert.Equal(0, LevelManager.Instance!.CurrLevelIdInt);
        Assert.Equal(0, Glimmerfold.Game.Persistence.SaveManager.CurrentPlayerSave!.savedLevel);
        Assert.Contains(game.Log.Warnings, w => w.StartsWith("GoToLevel: ", StringComparison.Ordinal));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_level_jump_opens_the_typed_level_and_the_size_nudge_reaches_its_player()
    {
        using var game = DeveloperGame();
        OpenTools(game);
        game.Click("LevelInput");
        game.Host.Input.Type("3");
        game.Host.StepFrames(2);
        game.Click("GoButton");

        Assert.True(game.StepUntilLoaded("Level3"));
        Assert.False(game.IsLoaded(SceneNames.DebugPopup));
        // Levels are typed from 1 but held from 0, so the typed 3 is stored as 2.
        Assert.Equal(2, LevelManager.Instance!.CurrLevelIdInt);

        var player = game.Runtime.FindObjectOfType<PlayerController>()!;
        var size = player.Transform.LocalScale;
        // The jump closed the popup, so it is opened again, this time over the running level,
        // where the shortcut can find the player.
        var tools = OpenTools(game);
        tools.AddPlayerScale();
        tools.AddPlayerScale();
        tools.DeductPlayerScale();
        // Two steps up and one down leave one step of 0.1, compared to four decimals because of
        // float rounding.
        Assert.Equal(size.X + 0.1f, player.Transform.LocalScale.X, 4);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// The address does not decide: the second row points to this machine and is refused all the
    /// same, as LocalTokenServer is false.
    /// </summary>
    [Theory]
    [InlineData("https://tokens.example", false)] // a token service of real tokens
    [InlineData("http://127.0.0.1:5099", false)]  // a server on this machine the game did not start
    public void The_token_shortcuts_refuse_any_token_service_but_the_games_own_local_server(string address, bool local)
    {
        using var game = DeveloperGame(new ServiceSettings { LiveUrl = address, LocalTokenServer = local });
        var tools = OpenTools(game);
        var zrb = ZRBManager.Instance!;

        tools.AddFakeZRB();
        tools.TestSendZRB();
        Assert.Equal(0, zrb.SavedZRB);
        // One warning for each of the two shortcuts, so neither is dropped silently.
        Assert.Equal(2, game.Log.Warnings.Count(w => w.Contains("works only against the local token server", StringComparison.Ordinal)));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void The_unclaimed_token_shortcut_adds_to_the_games_own_local_server()
    {
        using var game = DeveloperGame(new ServiceSettings { LiveUrl = "http://127.0.0.1:5099", LocalTokenServer = true });
        var tools = OpenTools(game);
        var zrb = ZRBManager.Instance!;

        tools.AddFakeZRB();
        // The shortcut adds 5, but the saved amount may not pass the cap: with a cap of 3 the
        // result would be 3.
        Assert.Equal(Math.Min(5, (int)zrb.savedZRBCap), zrb.SavedZRB);
        Assert.Contains("Added Unclaimed ZRB", game.Log.Lines.Select(l => l.Message));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void The_slot_shortcut_puts_the_typed_piece_on()
    {
        using var game = DeveloperGame();
        OpenTools(game);
        // The item is added to the inventory before its id is typed, and it is then looked up in
        // the head slot.
        ItemManager.Instance!.AddItem("topHat", 1, true);
        game.Click("SlotInput");
        game.Host.Input.Type("topHat");
        game.Host.StepFrames(2);
        game.Click("SlotButton");

        Assert.Equal("topHat", ItemManager.Instance.GetEquippedFromSlot("head")!.ID);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Services are registered before the boot, so every part of the game sees them from its start.
    /// Without settings the game keeps its own source. The caller disposes the returned game.
    /// </summary>
    private static GameTestHost DeveloperGame(ServiceSettings? settings = null)
    {
        var game = new GameTestHost(configure: r =>
        {
            r.Services.Set(new DeveloperMode());
            if (settings is not null)
            {
                r.Services.Set<IServiceSettingsSource>(new FixedSettings(settings));
            }
        });
        game.BootToMenu();
        return game;
    }

    /// <summary>
    /// Answers every query with the settings it was given, whichever runtime asks.
    /// </summary>
    private sealed class FixedSettings(ServiceSettings settings) : IServiceSettingsSource
    {
        public ServiceSettings Current(Runtime runtime) => settings;
    }

    /// <summary>
    /// Safe to call when the popup is already loaded: it then opens nothing and just returns the
    /// component, so no second copy of the scene appears.
    /// </summary>
    private static DebugButtonFunc OpenTools(GameTestHost game)
    {
        if (!game.IsLoaded(SceneNames.DebugPopup))
        {
            game.Scenes.OpenSceneAsync(SceneNames.DebugPopup, true);
            Assert.True(game.StepUntilLoaded(SceneNames.DebugPopup));
        }

        return game.Find<DebugButtonFunc>(SceneNames.DebugPopup, Tools);
    }
}
