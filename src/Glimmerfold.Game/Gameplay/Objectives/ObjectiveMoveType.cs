

/*
 * Two movement choices for an objective, each with a pinned number.
 */
namespace Glimmerfold.Game.Gameplay.Objectives;

public enum ObjectiveMoveType
{
    Straight = 0,
    Slalom = 1,
}
