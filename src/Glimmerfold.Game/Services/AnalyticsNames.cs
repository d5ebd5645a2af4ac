namespace Glimmerfold.Game.Services;

/// <summary>The named events of the remote event log that more than one place of the game sends, and their parameters.</summary>
public static class AnalyticsNames
{
    public const string AmountParam = "amount";

    /// <summary>Unclaimed tokens claimed from the token account screen.</summary>
    public const string ClaimTokens = "claimTokens";

    /// <summary>The daily token reward claimed.</summary>
    public const string ClaimDailyTokens = "claimDailyTokens";

    /// <summary>Tokens bought by breaking the piggy bank.</summary>
    public const string BuyTokens = "buyTokens";

    /// <summary>A chest's token win shown.</summary>
    public const string WinChestTokens = "winChestTokens";

    /// <summary>A wheel's token win shown.</summary>
    public const string WinWheelTokens = "winWheelTokens";
}
