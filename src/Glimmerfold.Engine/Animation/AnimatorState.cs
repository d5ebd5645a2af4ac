namespace Glimmerfold.Engine.Animation;

public sealed class AnimatorState
{
    public string name = string.Empty;

    /// <summary>What plays in the state; a state without tracks just holds the pose (an idle or a wait).</summary>
    public AnimationClip clip = new();

    /// <summary>Multiplies the animator's own speed while in this state.</summary>
    public float speed = 1f;
}
