using Glimmerfold.Game.Gameplay.Score;

namespace Glimmerfold.Game.Gameplay.Items;

/// <summary>Raises the score multiplier for a few seconds; the score manager times the reset.</summary>
public sealed class ScoreMultiplierItem : ItemEffect
{
    public float multiplier = 2f;
    public float duration = 5f;

    public override void Use()
    {
        base.Use();
        ScoreManager.Live?.SetScoreMultiplier(multiplier, duration);
    }
}
