using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Levels;

/// <summary>One level: the scene to open, its names and its score requirement. The table's order is the level order.</summary>
public sealed class LevelData : BaseData
{
    [ContentRef(ContentKind.Scene)]
    public string sceneName = string.Empty;
    public string levelName = string.Empty;
    public string area = string.Empty;
    public LevelRating rating = new();
    public bool useEndEvent;

    public LevelData()
    {
    }

    public LevelData(string newId, string newSceneName, string newLevelName, string newArea)
    {
        id = newId;
        sceneName = newSceneName;
        levelName = newLevelName;
        area = newArea;
    }

    /// <summary>Rebuilt from a backup record; the id and the display name are left empty.</summary>
    public LevelData(BackupLevelData backup)
    {
        sceneName = backup.sceneName;
        area = backup.area;
        rating = backup.rating;
        useEndEvent = backup.useEndEvent;
    }

    public void SetId(string newId) => id = newId;

    public void SetLevelName(string newName) => levelName = newName;
}
