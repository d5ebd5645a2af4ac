namespace Glimmerfold.Engine.Physics;

/// <summary>How a force or torque passed to a <see cref="Rigidbody"/> changes its velocity.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next step: dv = F / m · dt.</summary>
    Force,

    /// <summary>Metres per second squared, mass ignored: dv = a · dt.</summary>
    Acceleration,

    /// <summary>Newton-seconds, all at once: dv = J / m.</summary>
    Impulse,

    /// <summary>A velocity change, all at once, mass ignored.</summary>
    VelocityChange,
}
