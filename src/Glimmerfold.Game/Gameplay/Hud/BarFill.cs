

namespace Glimmerfold.Game.Gameplay.Hud;

/// <summary>Fill fractions of the run's bars.</summary>
public static class BarFill
{
    /// <summary>
    /// <paramref name="value"/> over <paramref name="divisor"/>; a divisor of 0 or less (a stage or threshold
    /// authored empty) reads full when there is something and empty otherwise, never NaN or infinity.
    /// </summary>
    public static float Of(float value, float divisor)
    {
        if (divisor <= 0f || float.IsNaN(divisor))
        {
            return value > 0f ? 1f : 0f;
        }

        return value / divisor;
    }
}
