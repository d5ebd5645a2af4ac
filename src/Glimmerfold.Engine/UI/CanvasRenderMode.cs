namespace Glimmerfold.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D scene in game-view pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>
    /// Kept out of the screen overlay: neither drawn over the scene nor hit by the pointer. Text in the world is
    /// drawn by <see cref="WorldText"/> components.
    /// </summary>
    WorldSpace,
}
