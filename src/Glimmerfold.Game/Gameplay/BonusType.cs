/*
 * Tells two kinds of bonus apart; an unset field reads as Shower, being zero.
 */
namespace Glimmerfold.Game.Gameplay;

public enum BonusType
{
    Shower = 0,
    Frenzy = 1,
}
