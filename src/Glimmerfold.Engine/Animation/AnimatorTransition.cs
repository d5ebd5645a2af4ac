namespace Glimmerfold.Engine.Animation;

/// <summary>
/// A switch from one state (or from any state) to another when every condition holds and, with
/// <see cref="hasExitTime"/>, the state has played to <see cref="exitTime"/>. The switch is immediate.
/// </summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "Any";

    /// <summary>The state it leaves, or "Any".</summary>
    public string from = AnyState;

    public string to = string.Empty;

    public List<AnimatorCondition> conditions = [];

    public bool hasExitTime;

    /// <summary>Normalised time of the state (0..1 is the first play through) before the transition may fire.</summary>
    public float exitTime = 1f;

    /// <summary>For "Any" transitions: whether it may restart the state it leads to while already in it.</summary>
    public bool canTransitionToSelf;
}
