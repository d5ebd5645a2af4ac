namespace Glimmerfold.Game.Levels;

/// <summary>
/// The balance a level is designed for, as the balance table measures it: how often the steering (or throwing) bot
/// wins, how many seconds its wins take, and whether a player who never touches the screen must lose.
/// </summary>
public sealed class LevelBand
{
    /// <summary>Lowest and highest share of seeds the bot wins, 0 to 1.</summary>
    public List<float> botWinRate = [];

    /// <summary>Fewest and most seconds a win takes, from the overlay's tap.</summary>
    public List<float> secondsToWin = [];

    /// <summary>False only for a level that teaches, which a player who never moves may win.</summary>
    public bool idleLoses = true;

    /// <summary>What is wrong with the band's shape, each as a field and a message; empty when nothing is.</summary>
    public IEnumerable<(string Field, string Message)> Problems()
    {
        if (botWinRate.Count != 2 || botWinRate[0] < 0f || botWinRate[1] > 1f || botWinRate[0] > botWinRate[1] || botWinRate.Any(v => !float.IsFinite(v)))
        {
            yield return ("botWinRate", "needs [lowest, highest], each from 0 to 1, lowest first");
        }

        if (secondsToWin.Count != 2 || secondsToWin[0] <= 0f || secondsToWin[0] > secondsToWin[1] || secondsToWin.Any(v => !float.IsFinite(v)))
        {
            yield return ("secondsToWin", "needs [fewest, most] seconds, above 0, fewest first");
        }
    }
}
