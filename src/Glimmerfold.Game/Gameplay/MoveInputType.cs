/*
 * Selects speed or time for movement input; unset means Speed.
 */
namespace Glimmerfold.Game.Gameplay;

public enum MoveInputType
{
    Speed = 0,
    Time = 1,
}
