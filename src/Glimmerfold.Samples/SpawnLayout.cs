namespace Glimmerfold.Samples;

/// <summary>How a <see cref="BodySpawner"/> places its bodies.</summary>
public enum SpawnLayout
{
    /// <summary>One at a time, every interval, on a spiral over a disc.</summary>
    Spiral,

    /// <summary>All at once, in square layers stacked upwards, so a large pile forms without waiting.</summary>
    Grid,
}
