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

    // Texts of whole scores, made once for the wording (unit names, requirement) they were made with.
    private ValueTexts? texts;
    private (bool, bool, int, string?, string?) textsWording;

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
            var levels = LevelManager.Live;
            var reached = levels is not null && levels.DidScoreReachLevelReq(ScoreManager.Truncate(newScore));
            scoreText!.text = TextOf(newScore);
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

    /// <summary>The score, its unit when asked, and "/requirement" when the run has a goal: "35/40", "1.5 points".</summary>
    public string FormatScore(float score)
    {
        var text = score.ToString(CultureInfo.InvariantCulture);
        if (useScoreName)
        {
            var manager = scoreManager;
            text += " " + (ScoreManager.Truncate(score) == 1 ? manager?.ScoreSingularName : manager?.ScoreName);
        }

        if (showRequirement && hasGoal && currLevelRequirements is { HasRequirements: true } reqs)
        {
            text += "/" + reqs.FirstRequirement.ToString(CultureInfo.InvariantCulture);
        }

        return text;
    }

    /// <summary>A whole score's text is made once; a fractional one (a multiplier of 1.5) is made when shown.</summary>
    private string TextOf(float score)
    {
        if (score != MathF.Floor(score) || score is < 0f or > 1_000_000f)
        {
            return FormatScore(score);
        }

        var manager = scoreManager;
        var requirement = showRequirement && hasGoal && currLevelRequirements is { HasRequirements: true } reqs ? reqs.FirstRequirement : int.MinValue;
        var wording = (useScoreName, showRequirement, requirement, useScoreName ? manager?.ScoreSingularName : null, useScoreName ? manager?.ScoreName : null);
        if (texts is null || wording != textsWording)
        {
            texts ??= new ValueTexts(v => FormatScore(v));
            texts.Forget();
            textsWording = wording;
        }

        return texts.Of((int)score);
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
        if (!hasGoal && bestScoreText.IsAlive())
        {
            // The bests a run passes from here, made while the screen loads rather than at a catch.
            NumberText.Warm(Math.Max(0, ScoreManager.Truncate(storedBest)), NumberText.RunAhead);
        }
        var score = scoreManager?.Score ?? 0f;
        UpdateText(score);

        // The scores a run reaches from here, made while the screen loads rather than at a catch.
        if (texts is not null)
        {
            texts.Warm(Math.Max(0, ScoreManager.Truncate(score)), NumberText.RunAhead);
        }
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
