using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Particles;

/// <summary>A colour, multiplied with the start colour, that runs from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
public sealed class ParticleGradient
{
    public Color start = Color.White;

    public Color end = Color.White;

    public Color Evaluate(float t) => Color.Lerp(start, end, t);
}
