namespace Glimmerfold.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D scene in game-view pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in the world by its transform; only its texts are drawn, as world text.</summary>
    WorldSpace,
}
