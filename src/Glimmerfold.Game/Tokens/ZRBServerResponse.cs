namespace Glimmerfold.Game.Tokens;

/// <summary>How a request to the token service ended.</summary>
public enum ZRBServerResponse
{
    Success = 0,
    Failed = 1,

    /// <summary>
    /// A reward went out and its answer never came (the connection broke or the time ran out): the service may
    /// have paid. What it covers stays reserved until a later answer of the service settles it.
    /// </summary>
    Unknown = 2,
}
