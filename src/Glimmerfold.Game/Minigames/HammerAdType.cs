/*
 * Names the boosts that a hammer-screen video can be asked for.
 */
namespace Glimmerfold.Game.Minigames;

public enum HammerAdType
{
    None = 0,
    Slow = 1,
    Size = 2,
    Reset = 3,
}
