using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>Records what it is handed in the currency manager's place, the first receiver of the player record.</summary>
internal sealed class RecordingCurrencyReceiver : Component, IPlayerSaveReceiver, INewPlayerCurrency
{
    public List<string> Calls { get; set; } = [];

    public int StartingCoins { get; set; }

    public int LoadOrder => PlayerSaveOrder.Currency;

    public void ResetCurrency() => Calls.Add("ResetCurrency");

    public void LoadSavedData(PlayerSave playerData) => Calls.Add($"Currency:{playerData.coins}/{playerData.savedLevel}");
}
