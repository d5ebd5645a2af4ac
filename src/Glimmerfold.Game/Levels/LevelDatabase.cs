using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Levels;

/// <summary>The levels, in play order.</summary>
public sealed class LevelDatabase : BaseDatabase<LevelData>
{
}
