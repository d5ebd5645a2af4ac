using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Score;

/// <summary>
/// Fires the first streak reward whose trigger equals the streak exactly. The streak grows by raw amounts, so a
/// trigger value that is jumped over never fires.
/// </summary>
public sealed class StreakHandler : Component
{
    public List<StreakEvent> streakEvents = [];

    protected override void Awake() => ScoreManager.UpdatedStreak.ListenWhileEnabled(this, HandleStreak);

    private void HandleStreak(int streak)
    {
        foreach (var e in streakEvents)
        {
            if (e is not null && e.streakCountTrigger == streak)
            {
                e.TriggerEvent();
                return;
            }
        }
    }
}
