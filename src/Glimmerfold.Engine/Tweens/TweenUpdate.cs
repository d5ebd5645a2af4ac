namespace Glimmerfold.Engine.Tweens;

/// <summary>Which clock a tween runs on.</summary>
public enum TweenUpdate
{
    /// <summary>Scaled frame time: stops when the game's time scale is 0.</summary>
    Normal,

    /// <summary>Real frame time: keeps going while the game is paused (menus, popups).</summary>
    Unscaled,

    /// <summary>Physics steps: moves only when a step runs, so it stays in lockstep with bodies.</summary>
    Fixed,
}
