namespace Glimmerfold.TokenServer;

/// <summary>One paid reward.</summary>
public sealed record LedgerEntry(long Id, string AccountId, double Amount);
