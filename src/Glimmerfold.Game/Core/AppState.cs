namespace Glimmerfold.Game.Core;

/// <summary>Result of the time-and-version check.</summary>
public enum AppState
{
    Valid = 0,
    NoNet = 1,
    Outdated = 2,
}
