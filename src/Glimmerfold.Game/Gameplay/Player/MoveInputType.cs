

/*
 * Selects how TapMove sizes its step: fixed speed, or distance over time.
 */
namespace Glimmerfold.Game.Gameplay.Player;

public enum MoveInputType
{
    Speed = 0,
    Time = 1,
}
