using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>The objects items spawn in a run.</summary>
public sealed class ItemObjectDatabase : BaseDatabase<ItemObjectData>
{
}
