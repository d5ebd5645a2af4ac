using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Levels;

/// <summary>
/// The level list and the player's current level: opens it, advances after a win, goes on with random levels once
/// the list is done, offers an endless mode, answers the score requirement and announces a run's start, end and
/// continuation.
/// </summary>
public sealed class LevelManager : BaseManager<LevelManager>, ILevelFlow, IPlayerSaveReceiver, IStatusSource
{
    /// <summary>The analytics progression name of a level is this followed by its number.</summary>
    public const string ProgressionPrefix = "Level ";

    private static readonly RuntimeEvent OnGameStartListeners = ManagerEvent();
    private static readonly RuntimeEvent<bool> OnGameEndListeners = ManagerEvent<bool>();
    private static readonly RuntimeEvent OnContinueListeners = ManagerEvent();

    public LevelDatabase? levelList;
    public LevelRating ratingReq = new();
    public int currLevel = -1;
    public bool isEndless;
    public bool useAreaSystem;
    public bool spawnLevelFromBackup = true;
    [ContentRef(ContentKind.Scene)]
    public string targetEndlessScene = LevelSceneNames.Endless;
    public string endlessSceneName = string.Empty;
    public bool endlessUseEndEvent;
    public LevelData? currLevelData;
    public SceneController? sceneController;
    public List<LevelData> levelListCopy = [];
    public bool gameStarted;

    /// <summary>The Endless entry of the main menu is offered once this many levels are won (level 3 for 3).</summary>
    public int endlessUnlockLevel = 3;

    /// <summary>The shown level was opened from the Endless entry: endless mode holds until the levels are played again.</summary>
    public bool endlessRun;

    /// <summary>
    /// The program was started on a level's scene (<c>--scene Level4</c>): that level is current for this launch only,
    /// and no level progress is written to the player record meanwhile.
    /// </summary>
    public bool trialRun;

    // The player's own progress, as the record holds it: a trial run leaves it alone.
    private int savedProgress;

    public static RuntimeListeners<Action> OnGameStart => OnGameStartListeners;

    public static RuntimeListeners<Action<bool>> OnGameEnd => OnGameEndListeners;

    public static RuntimeListeners<Action> OnContinue => OnContinueListeners;

    public List<LevelData> Levels => levelListCopy;

    /// <summary>The analytics progression name of the current level: "Level " and its 1-based number.</summary>
    public string ProgressionName => ProgressionPrefix + (currLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The requirement in force; none (with an error) when no level is current.</summary>
    public LevelRating? CurrRatingReq => IsEndless ? ratingReq : CurrentRecord("CurrRatingReq")?.rating;

    /// <summary>Endless mode: the designer's switch (or the debug toggle), or a run opened from the Endless entry.</summary>
    public bool IsEndless => isEndless || endlessRun;

    /// <summary>The player has won enough levels for the Endless entry.</summary>
    public bool IsEndlessUnlocked => savedProgress >= endlessUnlockLevel;

    public bool UseAreaSystem => useAreaSystem;

    public bool GameStarted => gameStarted;

    public int CurrLevelIdInt => currLevel;

    /// <summary>The scene name of the current level (or of the endless scene), despite the name.</summary>
    public string CurrLevelIdString => IsEndless ? targetEndlessScene : CurrentRecord("CurrLevelIdString")?.sceneName ?? string.Empty;

    public string CurrLevelName => IsEndless ? endlessSceneName : CurrentRecord("CurrLevelName")?.levelName ?? string.Empty;

    /// <summary>The id of the record at the current index; empty past the list, the normal state after the last level.</summary>
    public string CurrLevelId => currLevel >= 0 && currLevel < levelListCopy.Count ? levelListCopy[currLevel]?.ID ?? string.Empty : string.Empty;

    public bool CurrUseEndGameEvent => IsEndless ? endlessUseEndEvent : CurrentRecord("CurrUseEndGameEvent")?.useEndEvent ?? false;

    int IPlayerSaveReceiver.LoadOrder => PlayerSaveOrder.Level;

    /// <summary>
    /// A negative saved level (a damaged record) reads as the first level. A launch on a level's scene (or the
    /// endless scene) plays that level (or endless mode) as itself, for this launch only.
    /// </summary>
    public override void LoadSavedData(PlayerSave save)
    {
        currLevel = Math.Max(0, save.savedLevel);
        savedProgress = currLevel;
        levelListCopy.Clear();
        foreach (var level in levelList?.data ?? [])
        {
            if (level is not null)
            {
                levelListCopy.Add(level);
            }
        }

        endlessRun = false;
        trialRun = false;
        if (GameBoot.SceneOverride(Runtime) is { } start)
        {
            StartOn(start);
        }

        PickCurrentRecord();
    }

    /// <summary>
    /// Opens the current level for a new run (Play, Next level), or with <paramref name="endless"/> the endless scene
    /// (the Endless entry); a run of endless mode before it does not carry over into the levels.
    /// </summary>
    public void PlayCurrentLevel(bool endless)
    {
        GameManager.Live?.ResetResolve();
        endlessRun = endless;
        OpenCurrentLevel();
    }

    public void OpenCurrentLevel()
    {
        var scene = CurrLevelIdString;
        if (string.IsNullOrEmpty(scene))
        {
            Log.Error("No current level to open");
            return;
        }

        (sceneController.IsAlive() ? sceneController : SceneController.Instance)?.OpenSceneAsync(scene, false);
        CurrencyManager.Live?.TrackLevelEarnings();
    }

    public bool ReachedMaxLevel() => currLevel > levelListCopy.Count - 1;

    /// <summary>
    /// Jumps to a level and says whether it opened one. Past the list the index is saved and nothing opens; a
    /// negative one is refused.
    /// </summary>
    public bool SetAndOpenCurrLevel(int id)
    {
        if (id < 0)
        {
            Log.Error("Level {0} does not exist; the current level stays {1}", id, currLevel);
            return false;
        }

        currLevel = id;
        SaveLevel();
        if (ReachedMaxLevel())
        {
            return false;
        }

        // A jump names a level: a run of endless mode before it does not carry over.
        currLevelData = levelListCopy[currLevel];
        endlessRun = false;
        OpenCurrentLevel();
        return true;
    }

    /// <summary>Moves by <paramref name="delta"/> levels and saves; the index never goes below the first level.</summary>
    public void UpdateCurrLevel(int delta)
    {
        currLevel = (int)Math.Clamp((long)currLevel + delta, 0L, int.MaxValue);
        SaveLevel();
        PickCurrentRecord();
    }

    public void ToggleEndless() => isEndless = !isEndless;

    public void ContinueGame() => OnContinueListeners.Invoke();

    public void GameDoStart()
    {
        OnGameStartListeners.Invoke();
        gameStarted = true;
        GameAnalyticsManager.LogProgression(ProgressionStatus.Start, ProgressionName);
    }

    /// <summary>Announces the end of a run. There is no once-per-run guard here; callers that need one check <see cref="GameStarted"/>.</summary>
    public void GameEnd(bool isWin)
    {
        OnGameEndListeners.Invoke(isWin);
        gameStarted = false;
    }

    public void LevelOpened() => gameStarted = false;

    public void LogRunFailed() => GameAnalyticsManager.LogProgression(ProgressionStatus.Fail, ProgressionName);

    public void LogRunWon() => GameAnalyticsManager.LogProgression(ProgressionStatus.Complete, ProgressionName);

    public bool IsNotValidScoreReq()
    {
        var rating = CurrRatingReq;
        return rating is null || !rating.HasRequirements || rating.currScoreType != ScoreType.Points;
    }

    public bool IsPointSystem() => !IsNotValidScoreReq();

    public bool DidScoreReachLevelReq(int currScore)
    {
        if (IsNotValidScoreReq())
        {
            return false;
        }

        var req = CurrRatingReq!.FirstRequirement;
        return req > 0 && currScore >= req;
    }

    /// <summary>On the run's score, truncated: 49.9 does not reach 50.</summary>
    public bool DidScoreReachLevelReq()
    {
        var score = ScoreManager.Live?.Score ?? 0f;
        return DidScoreReachLevelReq(ScoreManager.Truncate(score));
    }

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["currLevel"] = currLevel;
        fields["levelName"] = IsEndless ? endlessSceneName : currLevelData?.levelName ?? string.Empty;
        fields["endless"] = IsEndless;
        fields["endlessUnlocked"] = IsEndlessUnlocked;
        fields["gameStarted"] = gameStarted;
    }

    protected override void Awake()
    {
        base.Awake();
        sceneController = SceneController.Instance;
    }

    private void SaveLevel()
    {
        if (trialRun)
        {
            return;
        }

        savedProgress = currLevel;
        if (SaveManager.CurrentPlayerSave is { } record)
        {
            record.savedLevel = currLevel;
        }

        SaveManager.SavePlayerData(false);
    }

    private void StartOn(string scene)
    {
        if (scene == targetEndlessScene)
        {
            endlessRun = trialRun = true;
            Log.Info("Playing {0} in endless mode for this launch; level progress is not saved", scene);
            return;
        }

        var index = levelListCopy.FindIndex(level => level.sceneName == scene);
        if (index < 0)
        {
            return;
        }

        currLevel = index;
        trialRun = true;
        Log.Info("Playing {0} as level {1} for this launch; level progress is not saved", scene, index + 1);
    }

    // Inside the list the record at the index; past it a random one, drawn from the runtime's seeded source.
    private void PickCurrentRecord()
    {
        if (levelListCopy.Count == 0)
        {
            currLevelData = null;
            Log.Error("The level table has no levels");
            return;
        }

        currLevelData = ReachedMaxLevel() ? levelListCopy[Runtime.Random.Range(0, levelListCopy.Count)] : levelListCopy[currLevel];
    }

    private LevelData? CurrentRecord(string reader)
    {
        if (currLevelData is null)
        {
            Log.Error("{0}: no current level; returning the default", reader);
        }

        return currLevelData;
    }
}
