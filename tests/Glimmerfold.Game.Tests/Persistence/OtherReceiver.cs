using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>A receiver the save store does not name: it must not be handed the record at load.</summary>
internal sealed class OtherReceiver : Component, IPlayerSaveReceiver
{
    public List<string> Calls { get; set; } = [];

    public void LoadSavedData(PlayerSave playerData) => Calls.Add("Other");
}
