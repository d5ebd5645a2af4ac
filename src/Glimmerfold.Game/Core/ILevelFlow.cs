namespace Glimmerfold.Game.Core;

/// <summary>
/// What the game lifecycle needs of level progression. The level manager implements it; the core looks it up
/// in the loaded scenes, so the core builds and boots to the menu without the level subsystem.
/// </summary>
public interface ILevelFlow
{
    /// <summary>Scene name of the current level, or of the endless scene.</summary>
    string CurrLevelIdString { get; }

    /// <summary>The current level ends through the level's end-game event instead of the win/continue popups.</summary>
    bool CurrUseEndGameEvent { get; }

    /// <summary>Advances the current level by <paramref name="delta"/> and saves it.</summary>
    void UpdateCurrLevel(int delta);

    void GameEnd(bool isWin);
}
