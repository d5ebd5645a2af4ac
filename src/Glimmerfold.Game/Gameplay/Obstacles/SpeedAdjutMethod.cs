namespace Glimmerfold.Game.Gameplay.Obstacles;

/// <summary>How a temporary speed change reads its value (the name's spelling is the one content uses).</summary>
public enum SpeedAdjutMethod
{
    /// <summary>Adds the value to the speed.</summary>
    Flat = 0,

    /// <summary>Multiplies the speed by the value.</summary>
    Percentile = 1,

    /// <summary>Replaces the speed by the value.</summary>
    Set = 2,
}
