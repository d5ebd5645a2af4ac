using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>An item a new player is given, and how many.</summary>
public sealed class StartingItemsData
{
    [ContentRef(GameContentKind.Item)]
    public string id = string.Empty;
    public int quantity;
}
