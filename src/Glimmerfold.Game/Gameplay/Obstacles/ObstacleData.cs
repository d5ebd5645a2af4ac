using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Game.Gameplay.Obstacles;

/// <summary>A temporary speed change: what an obstacle, or a wrong pick on a shopping list, does to a racer.</summary>
public sealed class ObstacleData : DataAsset
{
    public float speedChangeVal = 1f;
    public float speedChangeDuration = 1f;
    public SpeedAdjutMethod currSlowType = SpeedAdjutMethod.Flat;

    public float SpeedChangeVal => speedChangeVal;

    public float SpeedChangeDuration => speedChangeDuration;

    public SpeedAdjutMethod CurrAdjustType => currSlowType;
}
