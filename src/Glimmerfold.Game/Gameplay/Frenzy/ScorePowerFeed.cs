using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Gameplay.Score;

namespace Glimmerfold.Game.Gameplay.Frenzy;

/// <summary>Feeds a power-up bar with the points the run gains; a score reset starts counting afresh.</summary>
public sealed class ScorePowerFeed : Component
{
    public PowerUpBar? bar;

    private float last;

    protected override void Awake() => ScoreManager.UpdatedScore.ListenWhileEnabled(this, OnScore);

    protected override void OnEnable() => last = ScoreManager.Live?.Score ?? 0f;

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
