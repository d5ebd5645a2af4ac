namespace Glimmerfold.Engine.Particles;

public enum ParticleShapeType
{
    /// <summary>From anywhere inside the radius, outwards in every direction.</summary>
    Sphere,

    /// <summary>From a disc of the radius, within the cone's angle of the object's up axis.</summary>
    Cone,

    /// <summary>From the object's origin, straight along its up axis.</summary>
    Point,
}
