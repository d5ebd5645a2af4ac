/*
 * Holds one racer state at a time: 3 is Win, not Jumping combined with Sliding.
 */
namespace Glimmerfold.Game.Race;

public enum RacerState
{
    Moving = 0,
    Jumping = 1,
    Sliding = 2,
    Win = 3,
}
