namespace Glimmerfold.Game.Race;

/// <summary>The animation a designer gives one racer state.</summary>
public sealed class RacerAnimId
{
    public RacerState state;
    public string animId = string.Empty;
}
