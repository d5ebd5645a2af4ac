namespace Glimmerfold.Game.Behaviours.Hazards;

/// <summary>How an explosion's tag text filters what it pushes.</summary>
public enum LogicEnum
{
    /// <summary>The tags in the text are spared.</summary>
    Except = 0,

    /// <summary>Only the tags in the text are pushed.</summary>
    Only = 1,
}
