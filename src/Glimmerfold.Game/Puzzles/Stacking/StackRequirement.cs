using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Game.Puzzles.Stacking;

/// <summary>
/// One piece a stacking turn asks for: a kind (a part of the piece's object name) and a height. The pool's records
/// are drawn as they are, so one record drawn twice in a turn asks for the same height both times.
/// </summary>
public sealed class StackRequirement
{
    public string id = string.Empty;
    public float maxSizeRequired;
    public float currSizeRequired;
    public Color stackColor = Color.White;

    public string ID => id;

    public float MaxSizeRequired => maxSizeRequired;

    public float CurrSizeRequired => currSizeRequired;

    public Color StackColor => stackColor;

    public void SetSizeReq(float newReq) => currSizeRequired = newReq;
}
