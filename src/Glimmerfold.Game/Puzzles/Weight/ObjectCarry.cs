using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;

namespace Glimmerfold.Game.Puzzles.Weight;

/// <summary>
/// Lets the player pick a loose body up with the pointer and carry it: held still while carried (a kinematic body
/// moved by the physics, so it pushes what it meets instead of being thrown by the gravity it gathered), set down at
/// rest where it is let go. Put somewhere else while carried (a weight threw it back), it is dropped there.
/// </summary>
public sealed class ObjectCarry : Component, IColliderPointerHandler
{
    // Further than a finger moves in a frame: the body was moved by something else.
    public const float LostReach = 3f;

    public Rigidbody? body;
    public bool canCarry = true;

    [ContentRef(GameContentKind.Sound)]
    public string pickUpSfx = string.Empty;

    public bool isCarried;
    public Vector3 offset;

    private Vector3 target;

    public void SetCarriable(bool newCanCarry)
    {
        canCarry = newCanCarry;
        if (!canCarry)
        {
            Drop();
        }
    }

    public void OnColliderPointerDown()
    {
        if (!canCarry || body is null)
        {
            return;
        }

        isCarried = true;
        body.IsKinematic = true;
        target = Transform.Position;
        offset = target - PointerWorldPoint();
        if (!string.IsNullOrEmpty(pickUpSfx))
        {
            AudioManager.Live?.PlayAudio(pickUpSfx);
        }
    }

    public void OnColliderPointerDrag()
    {
        if (!isCarried || body is null)
        {
            return;
        }

        if (Vector3.Distance(Transform.Position, target) > LostReach)
        {
            Drop();
            return;
        }

        var to = PointerWorldPoint() + offset;
        target = new Vector3(to.X, to.Y, Transform.Position.Z);
        body.MovePosition(target);
    }

    public void OnColliderPointerUp() => Drop();

    protected override void Awake() => body ??= GetComponent<Rigidbody>();

    protected override void OnDisable() => Drop();

    private void Drop()
    {
        if (!isCarried)
        {
            return;
        }

        isCarried = false;
        if (body.IsAlive())
        {
            body!.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
        }
    }

    private Vector3 PointerWorldPoint() => Utilities.GetScreenToWorld(new Vector3(Input.PointerPosition, 0f));
}
