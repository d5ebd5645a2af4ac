using System.Numerics;

namespace Glimmerfold.Engine.Particles;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space: the object's local space
/// (scale included) for <see cref="ParticleSimulationSpace.Local"/>, world space otherwise.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Size at birth, in the simulation space's units.</summary>
    public float StartSize;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathF.Min(1f, Age / Lifetime) : 1f;
}
