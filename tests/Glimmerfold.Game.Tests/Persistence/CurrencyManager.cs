using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>Stands in for the currency manager: the save store finds its receivers by these names.</summary>
internal sealed class CurrencyManager : Component, IPlayerSaveReceiver, INewPlayerCurrency
{
    public List<string> Calls { get; set; } = [];

    public int StartingCoins { get; set; }

    public void ResetCurrency() => Calls.Add("ResetCurrency");

    public void LoadSavedData(PlayerSave playerData) => Calls.Add($"Currency:{playerData.coins}/{playerData.savedLevel}");
}
