namespace Glimmerfold.Engine.Animation;

public enum AnimationProperty
{
    LocalPosition,

    /// <summary>Local Euler angles in degrees, interpolated as angles so a track can spin past 360.</summary>
    LocalRotation,
    LocalScale,

    /// <summary>The colour of the object's UI graphic, else of its renderer.</summary>
    Color,
}
