using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Behaviours.Movement;

/// <summary>Designer-wired speed and fall switches for an <see cref="ObjectMoveToRotation"/> elsewhere.</summary>
public sealed class ObjectRotUtility : Component
{
    public ObjectMoveToRotation? rotObj;

    public void AllowFall()
    {
        if (Target is { } target)
        {
            target.willFall = true;
        }
    }

    public void ChangeSpeed(float newSpeed) => Target?.ChangeSpeed(newSpeed);

    public void ResetSpeed() => Target?.ResetSpeed();

    /// <summary>"speed seconds": that speed now, the steered object's own speed again when the time is up.</summary>
    public void ChangeSpeedTemporarily(string speedData)
    {
        if (Target is not null && TwoPartText.TryNumbers(speedData, nameof(ChangeSpeedTemporarily), out var newSpeed, out var duration))
        {
            StartSequence(SpeedCR(newSpeed, duration));
        }
    }

    private ObjectMoveToRotation? Target => rotObj is { IsDestroyed: false } target ? target : null;

    // Overlapping changes do not stack: each one's end restores the base speed.
    private IEnumerator<Wait> SpeedCR(float newSpeed, float duration)
    {
        ChangeSpeed(newSpeed);
        yield return Wait.Seconds(duration);
        ResetSpeed();
    }
}
