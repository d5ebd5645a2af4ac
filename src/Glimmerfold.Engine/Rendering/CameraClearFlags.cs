namespace Glimmerfold.Engine.Rendering;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>A soft vertical gradient around the background colour (the game has no sky box art).</summary>
    Skybox,
    SolidColor,

    /// <summary>Keeps the colour drawn by lower-depth cameras, clears only depth (overlay cameras).</summary>
    Depth,
    Nothing,
}
