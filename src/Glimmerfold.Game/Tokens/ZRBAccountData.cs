namespace Glimmerfold.Game.Tokens;

/// <summary>The account of a device login; also the save "loginDetails". Never logged, never shown.</summary>
public sealed class ZRBAccountData
{
    public string id = string.Empty;
}
