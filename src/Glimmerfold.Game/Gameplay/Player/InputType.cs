

/*
 * Hold makes PlayerController start inactive until it is switched on.
 */
namespace Glimmerfold.Game.Gameplay.Player;

public enum InputType
{
    Tap = 0,
    Hold = 1,
}
