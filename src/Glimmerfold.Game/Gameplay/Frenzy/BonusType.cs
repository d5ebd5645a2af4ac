

/*
 * Distinguishes two bonus kinds by explicitly fixed numeric values.
 */
namespace Glimmerfold.Game.Gameplay.Frenzy;

public enum BonusType
{
    Shower = 0,
    Frenzy = 1,
}
