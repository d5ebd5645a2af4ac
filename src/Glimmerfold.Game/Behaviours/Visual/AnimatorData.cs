using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Behaviours.Visual;

/// <summary>A named animation of an <see cref="AnimatorController"/>: the state it plays and the event it raises.</summary>
public sealed class AnimatorData
{
    public string animId = string.Empty;
    public string animClipToPlay = string.Empty;
    public BoundEvent animEvent = new();

    public string AnimId => animId;

    public string AnimClip => animClipToPlay;

    public void ChangeAnimClip(string newClip) => animClipToPlay = newClip;

    public void TriggerAnimEvent() => animEvent.Invoke();
}
