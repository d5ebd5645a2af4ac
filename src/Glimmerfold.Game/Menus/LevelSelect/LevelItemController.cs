using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Menus.LevelSelect;

/// <summary>
/// One level's button on the level select screen: its number and name, and a lock while the player has not reached
/// it. A locked button does nothing; an unlocked one makes its level current and opens it.
/// </summary>
/// <remarks>
/// Whether a level is reached is read from its place in the level table, not from its id: the saved level
/// (<c>savedLevel</c>) has always been a table index, and the ids ("level1", ...) are names, not numbers. The level at
/// the saved index and every one before it are open; replaying an earlier one saves its index, so the levels after
/// it lock again.
/// </remarks>
public sealed class LevelItemController : Component
{
    public LevelData? levelData;
    public GameObject? lockDisplay;
    public Text? levelName;
    public Text? levelNumber;
    public LevelManager? levelManager;

    /// <summary>The level's place in the level table; -1 before it is initialised or when the table lacks it.</summary>
    public int levelIndex = -1;

    public bool IsLocked => lockDisplay.IsAlive() && lockDisplay!.ActiveSelf;

    public void Initialize(LevelData dataToLoad)
    {
        levelData = dataToLoad;
        levelManager ??= LevelManager.Live;
        levelIndex = levelManager?.Levels.IndexOf(dataToLoad) ?? -1;
        if (levelName.IsAlive())
        {
            levelName!.text = dataToLoad.levelName;
        }

        if (levelNumber.IsAlive())
        {
            levelNumber!.text = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (lockDisplay.IsAlive())
        {
            lockDisplay!.SetActive(levelManager is null || levelIndex < 0 || levelManager.CurrLevelIdInt < levelIndex);
        }
    }

    public void LoadLevel()
    {
        if (IsLocked || levelManager is null || levelIndex < 0)
        {
            return;
        }

        // The jump opens an in-range level itself; only when it opened nothing does the current level open.
        if (!levelManager.SetAndOpenCurrLevel(levelIndex))
        {
            levelManager.OpenCurrentLevel();
        }
    }
}
