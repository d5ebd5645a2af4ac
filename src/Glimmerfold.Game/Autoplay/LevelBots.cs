using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Autoplay;

/// <summary>The chooser: which bot plays the level on screen.</summary>
public static class LevelBots
{
    /// <summary>
    /// Every bot the game has, each with the level kinds it plays. A new kind's bot is added here; the first whose
    /// kinds hold the level's declared kind and that handles its scene plays it.
    /// </summary>
    private static readonly (Func<ILevelBot> Make, string[] Kinds)[] Bots =
    [
        (static () => new LaunchBot(), [LevelKinds.Launch]),
        (static () => new RaceBot(), [LevelKinds.Race]),
        (static () => new SortingBot(), [LevelKinds.Sorting]),
        (static () => new PickUpBot(), [LevelKinds.Run]),
        (static () => new StackingBot(), [LevelKinds.Stacking]),
        (static () => new EnemyBot(), [LevelKinds.Enemy]),
        (static () => new SteeringBot(), [LevelKinds.Run, LevelKinds.Clock, LevelKinds.Obstacle, LevelKinds.Arena]),
    ];

    /// <summary>
    /// A fresh bot for the level in <paramref name="level"/>, of the declared <paramref name="kind"/> (empty for a
    /// scene the level table does not list, such as the endless one: then any bot that handles the scene), or null
    /// when no bot plays that kind yet.
    /// </summary>
    public static ILevelBot? Choose(Scene level, string kind)
    {
        foreach (var (make, kinds) in Bots)
        {
            if (kind.Length > 0 && !kinds.Contains(kind))
            {
                continue;
            }

            var bot = make();
            if (bot.Handles(level))
            {
                return bot;
            }
        }

        return null;
    }

    /// <summary>Whether some bot plays levels of this kind.</summary>
    public static bool Plays(string kind) => Bots.Any(b => b.Kinds.Contains(kind));
}
