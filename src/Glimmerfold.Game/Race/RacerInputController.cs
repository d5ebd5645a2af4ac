using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Input;

namespace Glimmerfold.Game.Race;

/// <summary>
/// The player's hand on the chosen racer: a swipe across the screen changes lane (towards smaller x, the lower lane
/// number), a tap jumps. On the desktop the arrow keys (or A and D) change lane and Space jumps, as the phone's
/// swipe and tap would.
/// </summary>
public sealed class RacerInputController : Component
{
    public Vector2 swipeSensitivity = new(50f, 50f);
    public GameObject? selectedRacer;
    public RacerController? racerController;
    public Vector2 initMousePos;
    public Vector2 currMouseMousePos;
    public bool isDragging;

    public GameObject? SelectedRacer => selectedRacer;

    public void AssignRacer(GameObject racer)
    {
        selectedRacer = racer;
        var controller = racer.GetComponentInChildren<RacerController>(includeInactive: true);
        var cam = racer.GetComponentInChildren<RaceCameraController>(includeInactive: true);
        if (controller is null)
        {
            Log.Error("No racerController found!");
            return;
        }

        racerController = controller;
        cam?.ActivateCam();
    }

    public void StartDrag()
    {
        initMousePos = Input.PointerPosition;
        isDragging = true;
    }

    /// <summary>A drag no longer than the sensitivity changes nothing and leaves the drag open until a swipe that counts.</summary>
    public void EndDrag()
    {
        if (!isDragging || racerController is null)
        {
            return;
        }

        currMouseMousePos = Input.PointerPosition;
        var dx = currMouseMousePos.X - initMousePos.X;
        if (MathF.Abs(dx) > swipeSensitivity.X)
        {
            racerController.SwitchLane(dx < -swipeSensitivity.X);
            isDragging = false;
        }
    }

    public void OnPress()
    {
        if (racerController is not null && !isDragging)
        {
            racerController.Jump();
        }
    }

    protected override void Awake() => RaceManager.OnPlayerSelect.ListenWhileEnabled(this, AssignRacer);

    protected override void Update()
    {
        if (racerController is null)
        {
            return;
        }

        var input = Input;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetKeyDown(Key.PadLeft))
        {
            racerController.SwitchLane(true);
        }
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetKeyDown(Key.PadRight))
        {
            racerController.SwitchLane(false);
        }

        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadSouth))
        {
            racerController.Jump();
        }
    }
}
