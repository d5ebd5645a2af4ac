namespace Glimmerfold.Engine.Animation;

/// <summary>A named input of a controller; each animator keeps its own value, starting at the default for its type.</summary>
public sealed class AnimatorParameter
{
    public string name = string.Empty;

    public AnimatorParameterType type = AnimatorParameterType.Bool;

    public bool defaultBool;

    public int defaultInt;

    public float defaultFloat;

    internal float DefaultValue => type switch
    {
        AnimatorParameterType.Bool => defaultBool ? 1f : 0f,
        AnimatorParameterType.Int => defaultInt,
        AnimatorParameterType.Float => defaultFloat,
        _ => 0f,
    };
}
