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

    /// <summary>A run has started in the shown level (its overlay was hidden) and has not ended through the end event.</summary>
    bool GameStarted { get; }

    /// <summary>A level scene has just started: no run is in progress there until its overlay starts one.</summary>
    void LevelOpened();

    /// <summary>Logs the analytics fail event of the current level: a lost run that will not go on.</summary>
    void LogRunFailed();

    /// <summary>Logs the analytics complete event of the current level: a won run, before the level advances.</summary>
    void LogRunWon();
}
