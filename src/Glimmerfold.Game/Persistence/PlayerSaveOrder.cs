namespace Glimmerfold.Game.Persistence;

/// <summary>
/// Where each receiver of the loaded player record stands in the hand-over (lower first). Coins come before the
/// level: the level manager's start may pay out or read the balance.
/// </summary>
public static class PlayerSaveOrder
{
    public const int Currency = 100;
    public const int Level = 200;

    /// <summary>The wheel's spins and their timer.</summary>
    public const int Wheel = 250;

    /// <summary>The token client only writes the record back once the others have taken theirs.</summary>
    public const int Tokens = 300;
}
