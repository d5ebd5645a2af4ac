using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>The object an item spawns when it is used in a run.</summary>
[ContentRef(GameContentKind.Item, Member = "id")]
public sealed class ItemObjectData : BaseData
{
    public Template? itemTemplate;

    public Template? ItemTemplate => itemTemplate;
}
