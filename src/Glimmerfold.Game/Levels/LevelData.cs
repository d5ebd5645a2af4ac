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

    /// <summary>What a player does in it, one of <see cref="LevelKinds.All"/>; empty when the entry does not say.</summary>
    public string kind = string.Empty;

    /// <summary>The balance it is designed for; null for its kind's (<see cref="LevelKinds.DefaultBand"/>).</summary>
    public LevelBand? band;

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

    /// <summary>The band the level is held to: its own, or its kind's.</summary>
    public LevelBand DesignedBand() => band ?? LevelKinds.DefaultBand(kind);

    public void SetId(string newId) => id = newId;

    public void SetLevelName(string newName) => levelName = newName;
}
