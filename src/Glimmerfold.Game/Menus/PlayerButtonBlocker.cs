using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Menus;

/// <summary>
/// Keeps a press on a UI button over the play field from steering the player: the press switches the player off
/// and the release on again, unless the button opened a UI, which then keeps the player off for one release.
/// </summary>
public sealed class PlayerButtonBlocker : Component
{
    public bool hasOpenedUi;

    public void DisablePlayer() => GameManager.RaisePlayerActive(false);

    public void ActivatePlayer()
    {
        if (hasOpenedUi)
        {
            hasOpenedUi = false;
            return;
        }

        GameManager.RaisePlayerActive(true);
    }

    public void SetHasOpenUi(bool hasOpened) => hasOpenedUi = hasOpened;
}
