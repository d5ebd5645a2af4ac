using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay;

/// <summary>Stored values of the run: the best score, the coin doubler's run count, the spawn editor's rows.</summary>
[ContentNames(ContentNameKind.SaveKey)]
public static class RunSaveKeys
{
    public const string Highscore = "highscore";
    public const string GameRuns = "GameRuns";
    public const string EditorSpawnData = "editorSpawnData";
}
