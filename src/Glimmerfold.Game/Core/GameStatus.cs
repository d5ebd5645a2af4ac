using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Core;

/// <summary>The game's part of the program's status line.</summary>
public static class GameStatus
{
    /// <summary>
    /// Asks every <see cref="IStatusSource"/> for its fields, without <c>Instance</c>: the status is taken at exit, when the managers are shutting down
    /// and <c>Instance</c> would log an error.
    /// </summary>
    public static IReadOnlyDictionary<string, object?> Collect(Runtime runtime)
    {
        var fields = new Dictionary<string, object?>();
        foreach (var source in runtime.FindObjectsOfType<IStatusSource>(includeInactive: true))
        {
            source.WriteStatus(fields);
        }

        return fields;
    }
}
