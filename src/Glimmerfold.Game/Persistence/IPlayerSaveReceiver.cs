namespace Glimmerfold.Game.Persistence;

/// <summary>
/// A manager that takes its state from the loaded player record. Only the managers the save store names receive
/// it at load (the currency manager, then the level manager); the rest read what they need themselves.
/// Managers get the method from their base and declare this interface to be found.
/// </summary>
public interface IPlayerSaveReceiver
{
    void LoadSavedData(PlayerSave playerData);
}
