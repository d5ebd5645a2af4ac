using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Gameplay.Score;

namespace Glimmerfold.Game.Gameplay.Frenzy;

/// <summary>Feeds a power-up bar with the points the run gains; a score reset starts counting afresh.</summary>
public sealed class ScorePowerFeed : Component
{
    public PowerUpBar? bar;

    private float last;

    protected override void OnEnable()
    {
        last = ScoreManager.IsShuttingDown ? 0f : ScoreManager.Instance?.Score ?? 0f;
        ScoreManager.UpdatedScore += OnScore;
    }

    protected override void OnDisable()
    {
        if (!ScoreManager.IsShuttingDown)
        {
            ScoreManager.UpdatedScore -= OnScore;
        }
    }

    private void OnScore(float score)
    {
        var gained = (int)(score - last);
        if (score < last)
        {
            last = score;
            return;
        }

        if (gained > 0)
        {
            last += gained;
            bar?.AddPower(gained);
        }
    }
}
