/*
 * Selects whether ObjectRotation spins steadily or makes random turns.
 */
namespace Glimmerfold.Game.Behaviours.Movement;

public enum RotationType
{
    Constant = 0,
    Random = 1,
}
