/*
 * Carries the four values that LevelData's backup constructor copies field by field, with no
 * display name among them.
 */
using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Levels;

/// <summary>An authoring aid from which level records can be rebuilt.</summary>
public sealed class BackupLevelData : BaseData
{
    [ContentRef(ContentKind.Scene)]
    public string sceneName = string.Empty;
    public string area = string.Empty;
    /// <summary>
    /// Copied by reference: a rebuilt LevelData shares this object.
    /// </summary>
    public LevelRating rating = new();
    public bool useEndEvent;

    public string SceneName => sceneName;

    public string Area => area;

    public LevelRating Rating => rating;

    public bool UseEndEvent => useEndEvent;
}
