/*
 * Tells a tap from a hold; unset fields read Tap.
 */
namespace Glimmerfold.Game.Gameplay;

public enum InputType
{
    Tap = 0,
    Hold = 1,
}
