using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Hud;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Gameplay.Score;

/// <summary>
/// The run's score read-out: the score, its unit, the requirement and a fill bar. Leaving the run's screen
/// (disabling this) clears the score. The requirement is shown only when the run has a goal that wins it (a
/// <see cref="RequirementGoal"/>): the endless scene has none, so it shows the score and the best score instead.
/// </summary>
public sealed class ScoreDisplay : Component
{
    public Text? scoreText;
    public Image? fillImage;
    public bool useBarDisplay;
    public bool useScoreName;
    public bool showRequirement = true;
    public Color colorOnReachRequirement = Color.White;
    public ScoreManager? scoreManager;
    public LevelRating? currLevelRequirements;

    /// <summary>Shown only while the run has a goal: the bar and whatever frames it.</summary>
    public GameObject? goalDisplay;

    /// <summary>Shown only while the run has no goal: the best score, passed live by the score being made.</summary>
    public Text? bestScoreText;

    private bool hasGoal;
    private int shownBest = int.MinValue;
    private float storedBest;

    /// <summary>The bar's fill for a score against a requirement: within [0, 1], and empty for a requirement of 0 or less.</summary>
    public static float FillFraction(float score, int requirement)
    {
        if (requirement <= 0 || float.IsNaN(score))
        {
            return 0f;
        }

        return Math.Clamp(score / requirement, 0f, 1f);
    }

    public void UpdateText(float newScore)
    {
        var hasReqs = hasGoal && currLevelRequirements is { HasRequirements: true };
        if (scoreText.IsAlive())
        {
            var text = newScore.ToString(CultureInfo.InvariantCulture);
            if (useScoreName)
            {
                var manager = scoreManager;
                text += " " + (ScoreManager.Truncate(newScore) == 1 ? manager?.ScoreSingularName : manager?.ScoreName);
            }

            if (showRequirement && hasReqs)
            {
                text += "/" + currLevelRequirements!.FirstRequirement.ToString(CultureInfo.InvariantCulture);
            }

            var levels = LevelManager.Live;
            var reached = levels is not null && levels.DidScoreReachLevelReq(ScoreManager.Truncate(newScore));
            scoreText!.text = text;
            scoreText.color = reached ? colorOnReachRequirement : Color.White;
        }

        if (useBarDisplay && hasReqs && fillImage.IsAlive())
        {
            fillImage!.FillAmount = FillFraction(newScore, currLevelRequirements!.FirstRequirement);
        }

        if (!hasGoal && bestScoreText.IsAlive())
        {
            var best = ScoreManager.Truncate(MathF.Max(storedBest, newScore));
            if (best != shownBest)
            {
                shownBest = best;
                bestScoreText!.text = NumberText.Of(best);
            }
        }
    }

    protected override void Awake() => ScoreManager.UpdatedScore.ListenWhileEnabled(this, UpdateText);

    protected override void OnEnable()
    {
        scoreManager = ScoreManager.Live;
        currLevelRequirements = LevelManager.Live?.CurrRatingReq;
        hasGoal = Runtime.FindObjectOfType<RequirementGoal>() is not null;
        goalDisplay?.SetActive(hasGoal);
        if (bestScoreText.IsAlive())
        {
            bestScoreText!.GameObject.SetActive(!hasGoal);
        }

        storedBest = hasGoal ? 0f : BestScore.Read();
        shownBest = int.MinValue;
        UpdateText(scoreManager?.Score ?? 0f);
    }

    protected override void OnDisable()
    {
        if (GameManager.IsShuttingDown || ScoreManager.IsShuttingDown)
        {
            return;
        }

        if (scoreManager.IsAlive())
        {
            scoreManager!.ResetScore();
        }
    }
}
