namespace Glimmerfold.Engine.Animation;

public sealed class AnimatorCondition
{
    public string parameter = string.Empty;

    public AnimatorConditionMode mode = AnimatorConditionMode.If;

    /// <summary>Compared against for Greater, Less, Equals and NotEqual.</summary>
    public float threshold;
}
