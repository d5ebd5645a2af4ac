using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>Base of the input commands: finds the player controller on its own object when none is set.</summary>
public abstract class BaseInput : Component
{
    public PlayerController? playerController;

    protected override void Start()
    {
        if (playerController is null)
        {
            playerController = GetComponent<PlayerController>();
        }
    }
}
