using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>
/// Holds the player still while its object is shown and hands input back when it goes: on a popup's root, the
/// avatar answers again as soon as the popup closes (a continue closes the "Continue" popup).
/// </summary>
public sealed class PlayerActiveBlocker : Component
{
    protected override void OnEnable() => GameManager.RaisePlayerActive(false);

    protected override void OnDisable()
    {
        if (!GameManager.IsShuttingDown)
        {
            GameManager.RaisePlayerActive(true);
        }
    }
}
