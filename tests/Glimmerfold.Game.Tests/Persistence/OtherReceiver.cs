using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>
/// A manager that has the record's method but does not declare itself a receiver (it reads what it needs
/// itself): it must not be handed the record at load.
/// </summary>
internal sealed class OtherReceiver : Component
{
    public List<string> Calls { get; set; } = [];

    public void LoadSavedData(PlayerSave playerData) => Calls.Add("Other");
}
