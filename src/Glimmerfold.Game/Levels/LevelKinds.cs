namespace Glimmerfold.Game.Levels;

/// <summary>
/// The kinds of level the level table names (<see cref="LevelData.kind"/>): what a player does in it, which bot plays
/// it, and the band its balance is held to when the entry declares none.
/// </summary>
public static class LevelKinds
{
    /// <summary>Objectives fall towards the avatar.</summary>
    public const string Run = "run";

    /// <summary>A run whose clock counts down: lasting until it runs out wins.</summary>
    public const string Clock = "clock";

    /// <summary>A run through hazards built into the level.</summary>
    public const string Obstacle = "obstacle";

    /// <summary>Nothing falls: pickups appear in place among circling hazards.</summary>
    public const string Arena = "arena";

    /// <summary>Stones dragged back and thrown at crates.</summary>
    public const string Launch = "launch";

    public const string Sorting = "sorting";
    public const string Stacking = "stacking";
    public const string Race = "race";
    public const string Enemy = "enemy";

    public static readonly IReadOnlyList<string> All = [Run, Clock, Obstacle, Arena, Launch, Sorting, Stacking, Race, Enemy];

    /// <summary>
    /// The band of a kind, for an entry that declares none: a player who plays well (the bot) nearly always wins, in
    /// half a minute to two, and a player who never touches the screen loses. A launch level is a handful of throws,
    /// so a good one is over sooner. A level that teaches, which an idle player may win, declares its own band.
    /// </summary>
    public static LevelBand DefaultBand(string kind) => kind switch
    {
        Launch => new LevelBand { botWinRate = [0.8f, 1f], secondsToWin = [5f, 90f], idleLoses = true },
        _ => new LevelBand { botWinRate = [0.8f, 1f], secondsToWin = [30f, 120f], idleLoses = true },
    };
}
