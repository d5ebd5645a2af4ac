using System.Numerics;

namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>
/// Drives a <see cref="TapMove"/> from the controller's select and release for a single finger or the mouse: a
/// single finger raises no move action, so while the press lasts this hands the pointer's target over each frame.
/// </summary>
public sealed class FollowPointer : BaseInput, IInputCommand
{
    public TapMove? tapMove;

    private bool following;

    public void OnTapStart(Vector3 tapPos)
    {
        tapMove?.OnTapStart(tapPos);
        tapMove?.OnTapUpdate(tapPos);
        following = true;
    }

    public void OnTapUpdate(Vector3 tapPos) => tapMove?.OnTapUpdate(tapPos);

    public void OnRelease()
    {
        following = false;
        tapMove?.OnRelease();
    }

    protected override void Start()
    {
        base.Start();
        tapMove ??= GetComponent<TapMove>();
    }

    protected override void Update()
    {
        if (following && playerController is { playerActive: true, selected: true })
        {
            tapMove?.OnTapUpdate(playerController.TargetPosition());
        }
    }
}
