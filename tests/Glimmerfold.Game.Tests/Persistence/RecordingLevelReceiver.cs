using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>Records what it is handed in the level manager's place, the second receiver of the player record.</summary>
internal sealed class RecordingLevelReceiver : Component, IPlayerSaveReceiver
{
    public List<string> Calls { get; set; } = [];

    public int LoadOrder => PlayerSaveOrder.Level;

    public void LoadSavedData(PlayerSave playerData) => Calls.Add($"Level:{playerData.savedLevel}");
}
