namespace Glimmerfold.TokenServer;

/// <summary>What a reward request came to, its ledger row, the amount and the budget left after it.</summary>
public readonly record struct RewardOutcome(RewardResult Result, long LedgerId, double Amount, double Remaining)
{
    /// <summary>The account has the tokens: paid now, or by the earlier request with the same idempotency key.</summary>
    public bool Paid => Result is RewardResult.Paid or RewardResult.Replayed;
}
