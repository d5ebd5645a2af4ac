namespace Glimmerfold.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,

    /// <summary>A bool that the transition using it switches off again.</summary>
    Trigger,
}
