namespace Glimmerfold.TokenServer;

/// <summary>Whether a payout was made, its ledger row and the budget left after it.</summary>
public readonly record struct RewardOutcome(bool Paid, long LedgerId, double Remaining);
