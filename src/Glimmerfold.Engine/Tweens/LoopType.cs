namespace Glimmerfold.Engine.Tweens;

public enum LoopType
{
    /// <summary>Each lap starts again from the start value.</summary>
    Restart,

    /// <summary>Laps alternate forwards and backwards.</summary>
    Yoyo,
}
