

namespace Glimmerfold.Game.Gameplay.Score;

/// <summary>A reward that fires when the streak is exactly <see cref="streakCountTrigger"/>.</summary>
public sealed class StreakEvent
{
    public int streakCountTrigger;
    public StreakTrigger onStreakReached = new();

    public int StreakCountTrigger => streakCountTrigger;

    public void TriggerEvent() => onStreakReached.Invoke();
}
