using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Services;

/// <summary>
/// The game's door to the remote back end. No back end is connected in this game: named events go to the log
/// only, and remote tables are never answered, so every caller keeps its own defaults. That is the design of
/// this seam, not an unfinished part of it.
/// </summary>
public sealed class FirebaseManager : BaseManager<FirebaseManager>
{
    public void LogEvent(string eventName, string paramName, string paramValue) =>
        Log.Info("Logged {0} {1} {2}", eventName, paramName, paramValue);

    public void LogEvent(string eventName) => Log.Info("Logged {0}", eventName);

    /// <summary>Asks for a remote table; with no back end the answer never comes and the callback is never called.</summary>
    public void GetData(string tableName, Action<string, bool> dataVal)
    {
        _ = tableName;
        _ = dataVal;
    }

    /// <summary>Logs through the live manager; nothing while it is absent or shutting down.</summary>
    public static void Send(string eventName, string paramName, object paramValue)
    {
        Live?.LogEvent(eventName, paramName, Convert.ToString(paramValue, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty);
    }

    public static void Send(string eventName)
    {
        Live?.LogEvent(eventName);
    }
}
