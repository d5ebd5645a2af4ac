namespace Glimmerfold.Game.Tokens;

/// <summary>What the service says went wrong.</summary>
public sealed class ErrorCode
{
    public string code = string.Empty;
    public string message = string.Empty;
}
