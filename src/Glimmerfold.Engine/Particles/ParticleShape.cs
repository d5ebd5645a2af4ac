namespace Glimmerfold.Engine.Particles;

public sealed class ParticleShape
{
    public ParticleShapeType type = ParticleShapeType.Cone;

    public float radius = 0.5f;

    /// <summary>Cone half-angle in degrees (0 is a straight jet, 90 a flat fan).</summary>
    public float angle = 25f;
}
