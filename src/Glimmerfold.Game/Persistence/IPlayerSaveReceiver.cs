namespace Glimmerfold.Game.Persistence;

/// <summary>
/// A manager that takes its state from the loaded player record. Every live one receives it at load, in the order
/// each declares (<see cref="PlayerSaveOrder"/>: the currency manager, then the level manager); managers that read
/// what they need themselves do not declare this. Managers get the method from their base.
/// </summary>
public interface IPlayerSaveReceiver
{
    /// <summary>Where this receiver stands in the hand-over, lower first; one of <see cref="PlayerSaveOrder"/>.</summary>
    int LoadOrder { get; }

    void LoadSavedData(PlayerSave playerData);
}
