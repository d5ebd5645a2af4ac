namespace Glimmerfold.Game.Tokens;

/// <summary>The error answer of any call to the token service.</summary>
public sealed class ServerError
{
    public ErrorCode? error;
}
