using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>Stands in for the level manager, the second receiver of the player record.</summary>
internal sealed class LevelManager : Component, IPlayerSaveReceiver
{
    public List<string> Calls { get; set; } = [];

    public int LoadOrder => PlayerSaveOrder.Level;

    public void LoadSavedData(PlayerSave playerData) => Calls.Add($"Level:{playerData.savedLevel}");
}
