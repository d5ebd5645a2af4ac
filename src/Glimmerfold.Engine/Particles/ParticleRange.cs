namespace Glimmerfold.Engine.Particles;

/// <summary>A value drawn uniformly between <see cref="min"/> and <see cref="max"/> for each particle.</summary>
public sealed class ParticleRange
{
    public float min;

    public float max;

    public ParticleRange()
    {
    }

    public ParticleRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public ParticleRange(float value)
        : this(value, value)
    {
    }
}
