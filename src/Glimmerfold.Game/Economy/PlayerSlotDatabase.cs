using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>The cosmetic pieces of the avatar's slots.</summary>
public sealed class PlayerSlotDatabase : BaseDatabase<PlayerSlotData>
{
    public void AddItemToDB(PlayerSlotData dataToAdd) => ReplaceWithCopy(new PlayerSlotData(dataToAdd));
}
