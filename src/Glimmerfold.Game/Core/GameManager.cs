using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Core;

/// <summary>
/// Starts the application, keeps its global flags, owns the back-button stack and the back key, resolves runs
/// and announces run phases.
/// </summary>
public sealed class GameManager : BaseManager<GameManager>, IStatusSource
{
    public const string RateStateKey = SaveKeys.RateState;
    public const string StorePagePrefix = "market://details?id=";

    private static readonly RuntimeEvent<bool> OnPlayerActiveListeners = ManagerEvent<bool>();
    private static readonly RuntimeEvent<bool> OnTimerSetActiveListeners = ManagerEvent<bool>();
    private static readonly RuntimeEvent<bool> OnSpawnActiveListeners = ManagerEvent<bool>();
    private static readonly RuntimeEvent<bool> OnGameEndListeners = ManagerEvent<bool>();
    private static readonly RuntimeEvent OnPlayerRespawnListeners = ManagerEvent();

    public bool dontContactServer;
    public bool loadFromGameScene;
    public bool use2D;
    public float ratingCooldownVal = 90f;
    public IconDatabase? iconDB;
    public AppVersionData? appVersion;
    public List<Button> backButtons = [];
    public bool gameLoaded;
    public bool hasRated;
    public bool isWinResult;
    public bool hasResolved;

    /// <summary>The run was lost in a way a continue cannot mend (a launch level's last throw spent): the loss offers a free retry.</summary>
    public bool retryOffered;

    /// <summary>Why the shown run was lost, in the loss panel's words; empty when the loss gave none (the panel says its own).</summary>
    public string lossReason = string.Empty;
    public float currRateCooldown;
    public float gameFixedDeltaTime;
    public int currDeathCount;
    public string timeServer = string.Empty;
    public DateTime serverTimeStart = DateTime.MinValue;
    public MessagePopupData? popupData;
    public CheatManager? cheatManager;
    public AppState currAppState = AppState.Valid;

    /// <summary>
    /// Whether the remote-data service is ready for the version check. On the desktop it never becomes ready, which
    /// is why the boot does not run the check.
    /// </summary>
    public Func<bool> remoteDataReady = static () => Services.FirebaseManager.Live is { IsFirebaseReady: true };

    public static RuntimeListeners<Action<bool>> OnPlayerActive => OnPlayerActiveListeners;

    public static RuntimeListeners<Action<bool>> OnTimerSetActive => OnTimerSetActiveListeners;

    public static RuntimeListeners<Action<bool>> OnSpawnActive => OnSpawnActiveListeners;

    public static RuntimeListeners<Action<bool>> OnGameEnd => OnGameEndListeners;

    public static RuntimeListeners<Action> OnPlayerRespawn => OnPlayerRespawnListeners;

    /// <summary>The store page of this app.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name the game's design gives it.")]
    public static string googleGameLink =>
        StorePagePrefix + (Runtime.Current?.Device.ApplicationIdentifier ?? Engine.Platform.DeviceServices.DefaultApplicationIdentifier);

    public static bool DontContactServer => Instance?.dontContactServer ?? false;

    public bool HasRated
    {
        get => hasRated;
        set => hasRated = value;
    }

    public bool IsWinResult => isWinResult;

    public bool LoadFromGame => loadFromGameScene;

    public bool Use2D => use2D;

    public bool GameLoaded => gameLoaded;

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["gameLoaded"] = gameLoaded;
        fields["deathCount"] = currDeathCount;
        fields["lossReason"] = lossReason.Length > 0 ? lossReason : null;
    }

    public bool GameHasResolved => hasResolved;

    /// <summary>
    /// The shown run is over (won, or lost and not continued): what spawns or scores in the level holds still behind
    /// the panel. Cheap enough to ask every frame.
    /// </summary>
    public static bool RunResolved => Live is { hasResolved: true };

    public bool RetryOffered => retryOffered;

    public string LossReason => lossReason;

    /// <summary>A run is being played in the shown level: started by its overlay and not yet won or lost.</summary>
    public bool RunInProgress => !hasResolved && LevelFlow is { GameStarted: true };

    public int CurrDeathCount
    {
        get => currDeathCount;
        set => currDeathCount = value;
    }

    public MessagePopupData? PopupData => popupData;

    public string AppVersion => appVersion is null || string.IsNullOrEmpty(appVersion.bundleId) ? "0" : appVersion.bundleId;

    public DateTime ServerTimeStart => serverTimeStart;

    /// <summary>The economy's clock: the server start time plus the real seconds since launch.</summary>
    public DateTime CurrTime => serverTimeStart.AddSeconds(Time.RealtimeSinceStartup);

    public AppState CurrAppState => currAppState;

    /// <summary>The level progression, when the level subsystem is loaded.</summary>
    public ILevelFlow? LevelFlow => Runtime.FindObjectOfType<ILevelFlow>();

    // Raising the events goes through these so the listener lists stay private to the manager.
    public static void RaisePlayerActive(bool isActive) => OnPlayerActiveListeners.Invoke(isActive);

    public static void RaiseTimerSetActive(bool isActive) => OnTimerSetActiveListeners.Invoke(isActive);

    public static void RaiseSpawnActive(bool isActive) => OnSpawnActiveListeners.Invoke(isActive);

    public static void RaiseGameEnd(bool isWin) => OnGameEndListeners.Invoke(isWin);

    public static void RaisePlayerRespawn() => OnPlayerRespawnListeners.Invoke();

    /// <summary>Applies the saved sound switches to the mixer and the text size to the screens; any value but 0 means on.</summary>
    public static void ApplyPlayerSettings()
    {
        var runtime = Runtime.Current;
        if (runtime is null)
        {
            return;
        }

        ApplyTextSize(runtime);
        var audio = AudioManager.Instance;
        if (audio is null)
        {
            return;
        }

        audio.ToggleMixVolume(MixerParameterNames.SfxVolume, runtime.Settings.GetInt(SettingKeys.Sfx, 1));
        audio.ToggleMixVolume(MixerParameterNames.MusicVolume, runtime.Settings.GetInt(SettingKeys.Music, 1));
    }

    /// <summary>The saved larger-text switch, on every themed text at once.</summary>
    public static void ApplyTextSize(Runtime runtime) =>
        ThemeTextSize.For(runtime).Set(runtime.Settings.GetInt(SettingKeys.LargerText, 0) != 0 ? 1 : 0);

    public static void VibrateDevice()
    {
        var runtime = Runtime.Current;
        if (runtime is not null && runtime.Settings.GetInt(SettingKeys.Vibrate, 1) != 0)
        {
            runtime.Device.Vibrate();
        }
    }

    /// <summary>
    /// Keeps the number of physics steps per scaled second the same at any time scale. A time scale of 0 pauses the
    /// game, and a paused game may not come back: what it saved is finished first.
    /// </summary>
    public static void ChangeTimeScale(float newTimeScale)
    {
        var runtime = Runtime.Current;
        if (runtime is null)
        {
            return;
        }

        if (newTimeScale == 0f)
        {
            SaveManager.FinishWrites();
        }

        var step = Instance?.gameFixedDeltaTime ?? runtime.Time.FixedDeltaTime;
        runtime.Time.TimeScale = newTimeScale;
        runtime.Time.FixedDeltaTime = step * newTimeScale;
    }

    public void AddBackButton(Button btn) => backButtons.Add(btn);

    /// <summary>Pops the top entry, whichever button it is.</summary>
    public void RemoveBackButton()
    {
        if (backButtons.Count > 0)
        {
            backButtons.RemoveAt(backButtons.Count - 1);
        }
    }

    /// <summary>
    /// Takes this button's newest entry off the stack, wherever it is: a popup that closes after a newer one
    /// opened (a spinner under a message) must not take the newer one's button with it.
    /// </summary>
    public void RemoveBackButton(Button btn)
    {
        var at = backButtons.LastIndexOf(btn);
        if (at >= 0)
        {
            backButtons.RemoveAt(at);
        }
    }

    public void SetMsgPopup(string header, string content, string iconId)
    {
        popupData = new MessagePopupData(header, content, iconId);
        SceneController.Instance?.OpenSceneAsync(SceneNames.MessagePopup, true);
    }

    public void SetGameLoaded(bool isGameLoaded) => gameLoaded = isGameLoaded;

    public void ResetResolve()
    {
        hasResolved = false;
        retryOffered = false;
        lossReason = string.Empty;
    }

    /// <summary>
    /// A run resolves once; a second call in the same run is ignored. A loss says why with <paramref name="reason"/>
    /// (the loss panel's header); without one it keeps what <see cref="ExplainLoss"/> said, if anything.
    /// </summary>
    public void ResolveGame(bool isWin, string? reason = null)
    {
        if (hasResolved)
        {
            return;
        }

        if (!isWin && !string.IsNullOrWhiteSpace(reason))
        {
            lossReason = reason;
        }

        Resolve(isWin, leaving: false);
    }

    /// <summary>
    /// Says why the run is lost ahead of the loss itself, for a loss that is decided in one place and resolved a
    /// moment later by another that does not know why (a race's end announced to the level, whose designer-bound
    /// action loses the run after the victory camera). Ignored once the run has resolved.
    /// </summary>
    public void ExplainLoss(string reason)
    {
        if (!hasResolved && !string.IsNullOrWhiteSpace(reason))
        {
            lossReason = reason;
        }
    }

    /// <summary>
    /// Ends the run as a loss that playing on cannot mend (nothing is left to play with): the loss popup offers the
    /// level again for free instead of a paid continue. Ignored once the run has resolved.
    /// </summary>
    public void ResolveLossWithRetry()
    {
        if (!hasResolved)
        {
            retryOffered = true;
            Resolve(isWin: false, leaving: false);
        }
    }

    /// <summary>
    /// The player leaves a run from the pause popup: it counts as lost by the same rules as a death (a counted
    /// death, the end-of-run events, the level's fail event, no reward), and the main menu opens instead of the
    /// continue offer. A run already resolved (or not yet started) only goes back to the menu.
    /// </summary>
    public void AbandonRun()
    {
        if (RunInProgress)
        {
            Resolve(isWin: false, leaving: true);
            LevelFlow?.LogRunFailed();
        }

        SceneController.Instance?.OpenSceneAsync(SceneNames.MainMenu, false);
    }

    private void Resolve(bool isWin, bool leaving)
    {
        hasResolved = true;
        isWinResult = isWin;
        if (isWin)
        {
            // A reason said ahead of a loss that did not come is not this run's.
            lossReason = string.Empty;
        }

        var level = LevelFlow;
        var scenes = SceneController.Instance;
        if (isWin)
        {
            level?.LogRunWon();
            level?.UpdateCurrLevel(1);

            // Read after the advance: the flag of the new current level decides.
            if (level is not null && level.CurrUseEndGameEvent)
            {
                level.GameEnd(true);
            }
            else
            {
                scenes?.OpenSceneAsync(SceneNames.WinScene, true);
            }
        }
        else
        {
            if (level is not null && level.CurrUseEndGameEvent)
            {
                level.GameEnd(false);
            }
            else if (!leaving)
            {
                scenes?.OpenSceneAsync(SceneNames.Continue, true);
            }

            currDeathCount++;
        }

        OnGameEndListeners.Invoke(isWin);
        OnTimerSetActiveListeners.Invoke(false);
        OnPlayerActiveListeners.Invoke(false);
    }

    public void ShowRatePopup()
    {
        var ignoreCooldown = cheatManager.IsAlive() && cheatManager!.ignoreRatingCooldown;
        if (ignoreCooldown || (currRateCooldown >= ratingCooldownVal && !hasRated))
        {
            SceneController.Instance?.OpenSceneAsync(SceneNames.RatingPopup, true);
            currRateCooldown = 0f;
        }
    }

    /// <summary>The icon's picture, or the "wipIcon" placeholder (with an error) when the id has none.</summary>
    public Sprite? GetIcon(string iconId)
    {
        var sprite = iconDB?.GetFile(iconId)?.iconSprite;
        if (sprite is not null)
        {
            return sprite;
        }

        Log.Error("{0} not found in IconDB! Returning placeholder", iconId);
        return iconDB?.GetFile(IconIds.Placeholder)?.iconSprite;
    }

    /// <summary>The rating popup's choice: 0 rated (store page opened by the caller), 1 later, 2 never.</summary>
    public static bool HasRatedFor(int rateState) => rateState is 0 or 2;

    /// <summary>The time-and-version check; available to the game but not part of the boot.</summary>
    public void CheckTime()
    {
        if (dontContactServer)
        {
            SceneController.Instance?.OpenSceneAsync(SceneNames.LoadingScreen, false);
            return;
        }

        NetworkTime((error, time) =>
        {
            if (string.IsNullOrEmpty(error))
            {
                serverTimeStart = time;
                StartSequence(VersionCheckCR());
                return;
            }

            Log.Error("{0}", error);

            // The no-connection popup only shows a panel for NoNet or Outdated; left Valid it would be empty.
            currAppState = AppState.NoNet;
            SceneController.Instance?.OpenSceneAsync(SceneNames.NoConnectionPopup, true);
        });
    }

    public void NetworkTime(Action<string, DateTime> callback)
    {
        var address = TimeServerAddress;
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Error("No time server set!");
            callback("No time server set", DateTime.UtcNow);
            return;
        }

        StartSequence(NetworkTimeCR(address, callback));
    }

    /// <summary>
    /// The time server's address: the setting (config file or environment) when given, as addresses of outside
    /// services are settings, else the address authored on this manager.
    /// </summary>
    public string TimeServerAddress => Runtime.Config.Get(GamePlatform.TimeServerSetting, null) is { Length: > 0 } configured ? configured : timeServer;

    protected override void Awake()
    {
        base.Awake();

        // The no-contact switch is a setting too, so a player can turn it off to use a local token server.
        if (ServiceSettings.Load(Runtime).DontContactServer is { } noContact)
        {
            dontContactServer = noContact;
        }

        gameFixedDeltaTime = Time.FixedDeltaTime;
        Runtime.DontDestroyOnLoad(GameObject);
        cheatManager = CheatManager.Instance;
        currRateCooldown = ratingCooldownVal;
        if (SaveManager.TryLoadOrKeepAside<int>(RateStateKey, out var rateState))
        {
            hasRated = HasRatedFor(rateState);
        }

        ApplyPlayerSettings();
        SceneController.Instance?.OpenSceneAsync(SceneNames.LoadingScreen, false);
    }

    protected override void Update()
    {
        currRateCooldown += Time.DeltaTime;
        if (!gameLoaded || !Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (backButtons.Count == 0)
        {
            var scenes = SceneController.Instance;
            if (scenes is not null && !scenes.IsSceneOpen(SceneNames.ExitPopup))
            {
                scenes.OpenSceneAsync(SceneNames.ExitPopup, true);
            }

            return;
        }

        var top = backButtons[^1];
        if (top.IsAlive() && top.IsActiveAndEnabled && top.interactable)
        {
            top.onClick.Invoke();
        }
    }

    private IEnumerator<Wait> NetworkTimeCR(string address, Action<string, DateTime> callback)
    {
        if (dontContactServer)
        {
            yield return Wait.Seconds(1f);
            Log.Info("Using local time due to No server contact policy");
            callback(string.Empty, DateTime.UtcNow);
            yield break;
        }

        using var reply = GamePlatform.TimeServer(Runtime).Ask(Runtime, address);
        yield return Wait.For(reply);
        if (reply.Error is { } failure)
        {
            Log.Error("{0}", failure);
            callback(failure, DateTime.MinValue);
            yield break;
        }

        var body = reply.Body;
        if (DateTime.TryParse(body, System.Globalization.CultureInfo.CurrentCulture, System.Globalization.DateTimeStyles.None, out var time))
        {
            Log.Info("Time received (UTC): {0}", body);
            callback(string.Empty, time);
        }
        else
        {
            Log.Info("Unable to parse {0}", body);
            callback("Unable to parse dateTime", DateTime.UtcNow);
        }
    }

    private IEnumerator<Wait> VersionCheckCR()
    {
        yield return Wait.Until(remoteDataReady);

        // The remote value table would be asked here; on the desktop the wait above never ends.
    }
}
