namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>
/// Raises the controller's move action every frame a single finger or the mouse is held down. Only the keys and a
/// second finger raise it otherwise, so commands that read the drag itself (the virtual stick of a launch) hear
/// nothing of a one-finger pull without this.
/// </summary>
public sealed class HoldMoveInput : BaseInput
{
    protected override void Update()
    {
        if (playerController is { playerActive: true, selected: true })
        {
            playerController.Move();
        }
    }
}
