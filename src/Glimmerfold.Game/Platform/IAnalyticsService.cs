namespace Glimmerfold.Game.Platform;

/// <summary>
/// The analytics service and the remote event log: level progression and the game's named events. The managers
/// name the events and fill in the game time and level; the seam only carries them away.
/// </summary>
public interface IAnalyticsService
{
    void Initialise();

    void Send(AnalyticsEvent analyticsEvent);
}

/// <summary>
/// One event: its name, its parameters in the order they were given, the game seconds of the run so far, and the
/// player's current level (1-based; 0 when no level is known).
/// </summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters, double GameTime, int Level)
{
    /// <summary>The name of every level progression event; its status is the parameter "status".</summary>
    public const string ProgressionName = "progression";

    public string? Parameter(string name)
    {
        foreach (var p in Parameters)
        {
            if (p.Key == name)
            {
                return p.Value;
            }
        }

        return null;
    }
}
