namespace Glimmerfold.Game.Enemies;

/// <summary>An enemy's base speeds: units per second to move, and the share of the remaining turn made each frame.</summary>
public sealed class AiStats
{
    public float moveSpeed = 2f;

    // Kept for the designers' tables; the controller flees at its move speed and never falls.
    public float fleeSpeed;
    public float fallSpeed;

    public float rotateSpeed = 0.2f;
}
