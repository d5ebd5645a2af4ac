namespace Glimmerfold.Game.Tokens;

/// <summary>How a request to the token service ended.</summary>
public enum ZRBServerResponse
{
    Success = 0,
    Failed = 1,
}
