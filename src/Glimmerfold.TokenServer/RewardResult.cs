namespace Glimmerfold.TokenServer;

public enum RewardResult
{
    /// <summary>Paid now: one new ledger row.</summary>
    Paid,

    /// <summary>Refused: the budget does not cover the amount; nothing changed.</summary>
    OverBudget,

    /// <summary>A repeat of a paid request with the same idempotency key: its answer again, nothing paid.</summary>
    Replayed,

    /// <summary>The idempotency key was used by this account for a different reward; refused, nothing paid.</summary>
    KeyReused,
}
