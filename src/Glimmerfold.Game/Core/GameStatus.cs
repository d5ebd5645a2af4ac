using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Core;

/// <summary>The game's part of the program's status line.</summary>
public static class GameStatus
{
    /// <summary>
    /// Reads the managers without <c>Instance</c>: the status is taken at exit, when the managers are shutting down
    /// and <c>Instance</c> would log an error.
    /// </summary>
    public static IReadOnlyDictionary<string, object?> Collect(Runtime runtime)
    {
        var game = runtime.FindObjectOfType<GameManager>();
        var scenes = runtime.FindObjectOfType<SceneController>();
        return new Dictionary<string, object?>
        {
            ["gameLoaded"] = game?.GameLoaded ?? false,
            ["currScene"] = scenes?.CurrScene,
            ["activeScenes"] = scenes?.ActiveScenes.ToList() ?? [],
            ["bootSeconds"] = scenes?.BootSeconds,
        };
    }
}
