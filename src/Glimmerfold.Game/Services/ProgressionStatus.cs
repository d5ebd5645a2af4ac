namespace Glimmerfold.Game.Services;

/// <summary>The analytics service's progression status of a level.</summary>
public enum ProgressionStatus
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}
