namespace Glimmerfold.Game.Core;

/// <summary>
/// What the menus ask of the token service's manager: the login state, the tokens won but not yet claimed, and
/// the wallet app's package. Found among the loaded managers; while there is none, the menus skip the login badge
/// and the wallet button does nothing but say so.
/// </summary>
public interface ITokenAccount
{
    bool IsLoggedIn { get; }

    double SavedZRB { get; }

    string WalletPackageName { get; }
}
