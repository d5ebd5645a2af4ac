namespace Glimmerfold.Engine.Tweens;

/// <summary>What a tween drives. A new tween on the same target and property replaces the running one.</summary>
public enum TweenProperty
{
    /// <summary>A value set through a caller's setter.</summary>
    Custom,
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    EulerAngles,
    LocalEulerAngles,
    Scale,
    FieldOfView,
    OrthographicSize,
    FillAmount,
    Color,
}
