/*
 * Decides whether LevelManager tests a score against a rating: only Points qualifies.
 */
namespace Glimmerfold.Game.Levels;

public enum ScoreType
{
    Points = 0,
    Collect = 1,
}
