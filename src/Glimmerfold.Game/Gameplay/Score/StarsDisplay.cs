using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Score;

/// <summary>
/// The stars a won run earned: one per requirement value above 0 that its score reached, and never fewer than one,
/// because finishing is the first star. A race is won at its finish line, not by points, and showed an empty row.
/// </summary>
public sealed class StarsDisplay : Component
{
    public List<GameObject> stars = [];

    public static bool Reached(IReadOnlyList<int> reqs, int index, float score) => reqs[index] > 0 && score >= reqs[index];

    /// <summary>Shows the star of each reached requirement; stars of unreached ones are left as authored.</summary>
    public static int ShowReached(List<GameObject> stars, IReadOnlyList<int>? reqs, float score)
    {
        var shown = 0;
        if (reqs is null)
        {
            return 0;
        }

        for (var i = 0; i < reqs.Count; i++)
        {
            if (!Reached(reqs, i, score))
            {
                continue;
            }

            shown++;
            if (i < stars.Count && stars[i].IsAlive())
            {
                stars[i].SetActive(true);
            }
        }

        return shown;
    }

    /// <summary>Shows the stars of a won run: those its score reached, or the first alone when it reached none.</summary>
    public static int ShowWon(List<GameObject> stars, IReadOnlyList<int>? reqs, float score)
    {
        var shown = ShowReached(stars, reqs, score);
        if (shown > 0)
        {
            return shown;
        }

        if (stars.Count > 0 && stars[0].IsAlive())
        {
            stars[0].SetActive(true);
        }

        return 1;
    }

    // Shown only on the win panel: a lost run's stars are the continue panel's, by its score alone.
    protected override void Start()
    {
        var score = ScoreManager.Live?.Score ?? 0f;
        ShowWon(stars, RequirementGoal.RunRating(Runtime)?.ScoreReqs, score);
    }
}
