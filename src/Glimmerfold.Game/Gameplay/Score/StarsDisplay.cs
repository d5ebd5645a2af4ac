using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Score;

/// <summary>The stars a finished run earned: one per requirement value above 0 that its score reached.</summary>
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

    protected override void Start()
    {
        var score = ScoreManager.Live?.Score ?? 0f;
        ShowReached(stars, RequirementGoal.RunRating(Runtime)?.ScoreReqs, score);
    }
}
