using System.Numerics;

namespace Glimmerfold.Engine.Physics;

/// <summary>
/// One point of a touching pair, in world space. <see cref="Normal"/> points from the other collider towards the
/// one receiving the callback, so a ball resting on the ground sees an upward normal.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
