using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Gameplay.Score;

/// <summary>
/// Wins a numbered level the moment its score requirement is reached. The score manager's own resolve-on-add
/// decides on the very first addition (a loss when it falls short), so levels that are played up to their
/// requirement ask it to resolve only once the requirement holds.
/// </summary>
public sealed class RequirementGoal : Component
{
    /// <summary>The requirement of the level being played, kept because a win moves the level manager on.</summary>
    public LevelRating? Rating { get; private set; }

    /// <summary>The requirement the run on screen was played against: this level's, else the current one.</summary>
    public static LevelRating? RunRating(Runtime runtime) =>
        runtime.FindObjectOfType<RequirementGoal>()?.Rating ?? LevelManager.Live?.CurrRatingReq;

    protected override void Start() => Rating = LevelManager.Live?.CurrRatingReq;

    protected override void Awake() => ScoreManager.UpdatedScore.ListenWhileEnabled(this, OnScore);

    private static void OnScore(float score)
    {
        var levels = LevelManager.Live;
        if (levels is not null && levels.GameStarted && levels.DidScoreReachLevelReq(ScoreManager.Truncate(score)))
        {
            ScoreManager.Instance?.ResolveScore();
        }
    }
}
