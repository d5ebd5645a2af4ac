using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Gameplay.Hud;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Gameplay.Collectibles;

/// <summary>
/// Shows a shopping race's wrong picks against the number that loses it (the level's score requirement: wrong picks
/// are its score) on a resource display, as they happen.
/// </summary>
public sealed class WrongPickDisplay : Component
{
    public ResourceDisplay? display;

    private float limit;

    protected override void Awake() => ScoreManager.UpdatedScore.ListenWhileEnabled(this, Show);

    protected override void Start()
    {
        var levels = LevelManager.Live;
        limit = levels is not null && levels.IsPointSystem() ? levels.CurrRatingReq!.FirstRequirement : 0f;
        Show(ScoreManager.Live?.Score ?? 0f);
    }

    private void Show(float score) => display?.DisplayResource(MathF.Min(score, limit), limit);
}
