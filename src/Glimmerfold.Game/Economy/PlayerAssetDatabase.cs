/*
 * Stores avatar models by handing ReplaceWithCopy a new record, so reassigning the caller's fields
 * later doesn't alter it.
 */
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>The avatar models.</summary>
public sealed class PlayerAssetDatabase : BaseDatabase<PlayerAssetData>
{
    public void AddAssetToDatabase(PlayerAssetData dataToAdd) => ReplaceWithCopy(new PlayerAssetData(dataToAdd));
}
