using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Gameplay.Score;

namespace Glimmerfold.Game.Gameplay.Frenzy;

/// <summary>
/// Feeds a power-up bar as the run scores: with <see cref="perCatch"/> one point for every addition that raises
/// the score (a catch, whatever it is worth), so the bar fills on a scale of its own rather than repeating the
/// score; otherwise with the points gained. A score reset starts counting afresh.
/// </summary>
public sealed class ScorePowerFeed : Component
{
    public PowerUpBar? bar;
    public bool perCatch;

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
            bar?.AddPower(perCatch ? 1 : gained);
        }
    }
}
