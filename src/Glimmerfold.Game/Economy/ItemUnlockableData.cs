using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>One piece earned by play: its catalogue id, the points it needs and the points each showing adds.</summary>
[ContentRef(GameContentKind.Item, Member = "id")]
public sealed class ItemUnlockableData : BaseData
{
    public int pointsRequired;
    public int pointGain;

    public int PointsRequired => pointsRequired;

    public int PointGainRate => pointGain;
}
