using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Gameplay.Score;

/// <summary>
/// The run's score, streak and score multiplier; converts score into currency and can decide the run from the
/// level's requirement. Lives with the other managers, so the score outlasts scene changes until it is reset.
/// </summary>
public sealed class ScoreManager : BaseManager<ScoreManager>, IStatusSource
{
    private static readonly RuntimeEvent<float> UpdatedScoreListeners = ManagerEvent<float>();
    private static readonly RuntimeEvent<int> UpdatedStreakListeners = ManagerEvent<int>();

    private readonly Countdowns multiplierTimers = new();

    public float score;
    public float scoreMult = 1f;
    public bool clampTo0;
    public bool resolveOnReachRequirement;
    public bool winOnReachRequirement;
    public string scoreName = string.Empty;
    public string scoreSingularName = string.Empty;
    public int streakCountStart;
    public int currStreak;
    public LevelManager? levelManager;

    /// <summary>Set when a run ends; kept for the record, nothing reads it.</summary>
    public bool runEnded;

    public static RuntimeListeners<Action<float>> UpdatedScore => UpdatedScoreListeners;

    public static RuntimeListeners<Action<int>> UpdatedStreak => UpdatedStreakListeners;

    public float Score => score;

    public string ScoreName => scoreName;

    public string ScoreSingularName => scoreSingularName;

    public int CurrStreak => currStreak;

    public int StartStreak => streakCountStart;

    /// <summary>The score as the requirement and the payouts see it: truncated, and safe for any float.</summary>
    public static int Truncate(float value) => float.IsNaN(value) ? 0 : (int)Math.Clamp(MathF.Truncate(value), int.MinValue, int.MaxValue);

    /// <summary>Adds points; a run already won or lost keeps the score its panel shows.</summary>
    public void AddScore(int amount)
    {
        if (GameManager.RunResolved)
        {
            return;
        }

        var next = score + (scoreMult * amount);
        if (next < 0f && clampTo0)
        {
            next = 0f;
        }

        score = next;
        UpdatedScoreListeners.Invoke(score);

        // The streak counts the raw points of consecutive additions, not the multiplied ones.
        currStreak += amount;
        UpdatedStreakListeners.Invoke(currStreak);
        if (resolveOnReachRequirement)
        {
            ResolveScore();
        }
    }

    /// <summary>
    /// Decides the run from the requirement. On a level that ends through its end event, only a run still in
    /// progress is ended: every later addition would otherwise announce the end again.
    /// </summary>
    public void ResolveScore()
    {
        var levels = Levels;
        var reached = levels?.DidScoreReachLevelReq() ?? false;
        var isWin = winOnReachRequirement ? reached : !reached;
        if (levels is not null && levels.CurrUseEndGameEvent)
        {
            if (levels.GameStarted)
            {
                levels.GameEnd(isWin);
            }

            return;
        }

        GameManager.Live?.ResolveGame(isWin);
    }

    public void ResetScore()
    {
        score = 0f;
        UpdatedScoreListeners.Invoke(0f);
        ResetStreak();
    }

    public void ResetStreak()
    {
        currStreak = 0;
        UpdatedStreakListeners.Invoke(0);
    }

    public void AddScoreMultiplier(float delta) => scoreMult += delta;

    public void SetScoreMultiplier(float newScoreMult) => scoreMult = newScoreMult;

    /// <summary>
    /// A timed multiplier. Run here rather than on whatever started it, so a scene change cannot leave it raised.
    /// Timed multipliers neither stack nor restore: each one ends by setting 1.
    /// </summary>
    public void SetScoreMultiplier(float newScoreMult, float duration)
    {
        scoreMult = newScoreMult;
        multiplierTimers.Start(duration, Time.FrameCount);
    }

    public void ConvertScoreToCurrency(CurrencyType currencyType) => Pay(currencyType, Truncate(score));

    /// <summary>Pays the shortfall to the requirement, or takes the excess away (a negative amount).</summary>
    public void ConvertScoreDifferenceFromReqToCurrency(CurrencyType currencyType)
    {
        var levels = Levels;
        if (levels is null || levels.IsNotValidScoreReq())
        {
            return;
        }

        var difference = (long)levels.CurrRatingReq!.FirstRequirement - Truncate(score);
        Pay(currencyType, (int)Math.Clamp(difference, int.MinValue, int.MaxValue));
    }

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields) => fields["score"] = score;

    protected override void Awake()
    {
        base.Awake();
        currStreak = streakCountStart;
        levelManager = LevelManager.Instance;
        LevelManager.OnGameEnd.ListenWhileEnabled(this, MarkRunEnded);
    }

    private static void Pay(CurrencyType currencyType, int amount)
    {
        CurrencyManager.Live?.UpdateCurrency(currencyType, amount);
    }

    private LevelManager? Levels
    {
        get
        {
            if (!levelManager.IsAlive())
            {
                levelManager = LevelManager.Live;
            }

            return levelManager.IsAlive() ? levelManager : null;
        }
    }

    private void MarkRunEnded(bool isWin) => runEnded = true;

    // Counted here rather than by a sequence, so a multiplier picked up in the middle of a run makes nothing new.
    protected override void Update()
    {
        if (multiplierTimers.Tick(Time.DeltaTime, Time.FrameCount) > 0)
        {
            scoreMult = 1f;
        }
    }
}
