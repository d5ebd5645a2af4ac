using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Levels;

/// <summary>Scenes the level flow opens by name.</summary>
[ContentNames(ContentKind.Scene)]
public static class LevelSceneNames
{
    /// <summary>The endless mode's scene unless the level manager names another.</summary>
    public const string Endless = "GameScene";
}
