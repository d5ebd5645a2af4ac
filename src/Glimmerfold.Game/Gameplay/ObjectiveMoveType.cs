/*
 * Slalom lets FixedUpdate flip direction.X at turning points; Straight skips that.
 */
namespace Glimmerfold.Game.Gameplay;

public enum ObjectiveMoveType
{
    Straight = 0,
    Slalom = 1,
}
