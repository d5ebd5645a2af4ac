namespace Glimmerfold.Game.Core;

/// <summary>
/// What the menus ask of the spin wheel's manager. Found among the loaded managers; while there is none, the
/// menus leave the wheel alone (no badge, no spin ad, no rating check).
/// </summary>
public interface ISpinWheel
{
    bool HasSpin { get; }

    bool WillPlaySpinAd();

    void CheckShowRating();
}
