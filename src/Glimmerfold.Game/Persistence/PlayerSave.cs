namespace Glimmerfold.Game.Persistence;

/// <summary>
/// The player record saved as "playerData", written as {"coins":N,"savedLevel":N}: the field order here is the
/// order in the file.
/// </summary>
public sealed class PlayerSave
{
    /// <summary>Copy of the coin balance; a new player starts with the currency manager's starting coins.</summary>
    public int coins;

    /// <summary>Index of the current level.</summary>
    public int savedLevel;
}
