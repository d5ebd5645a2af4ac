namespace Glimmerfold.Engine.Particles;

public sealed class ParticleBurst
{
    /// <summary>Seconds into each cycle of the system's duration.</summary>
    public float time;

    public int count = 10;
}
