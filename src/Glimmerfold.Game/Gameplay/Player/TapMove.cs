/*
 * Turns press events into motion: OnTapStart fixes the offset, OnTapUpdate sets the target, and
 * FixedUpdate steps there until OnRelease. An update should follow each start, since the target
 * otherwise remains that of the last press.
 */
using System.Numerics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>Moves its object towards the finger every physics step while a press lasts.</summary>
public sealed class TapMove : BaseInput, IInputCommand
{
    public float speed = 5f;
    public float travelTime = 1f;
    public Vector3 jumpForce;
    public bool useOffset = true;
    public MoveInputType moveType = MoveInputType.Speed;
    public Rigidbody? rb;
    public Vector3 finalPos;
    public Vector3 offsetPos;
    public Vector3 dir;
    public float distance;
    public bool released = true;

    public void OnTapStart(Vector3 tapPos)
    {
        if (useOffset)
        {
            // Keeps the grip: object at x 1, finger at 2, offset -1; a finger at 4 then aims for
            // 3.
            offsetPos = Transform.Position - tapPos;
        }

        released = false;
    }

    public void OnTapUpdate(Vector3 tapPos)
    {
        released = false;
        var own = Transform.Position;
        finalPos = tapPos + offsetPos;
        dir = Mathx.Normalize(finalPos - own);
        distance = Vector3.Distance(own, tapPos);
    }

    public void OnRelease()
    {
        // Lets the jump impulse fire once per press.
        if (released)
        {
            return;
        }

        released = true;
        offsetPos = Vector3.Zero;
        rb?.AddForce(jumpForce, ForceMode.Impulse);
    }

    protected override void FixedUpdate()
    {
        if (released)
        {
            return;
        }

        // In Time mode a distance of 10 and a travelTime of 2 give 0.1 per 0.02 step.
        var step = moveType == MoveInputType.Speed ? speed * Time.FixedDeltaTime : distance / travelTime * Time.FixedDeltaTime;
        var next = Mathx.MoveTowards(Transform.Position, finalPos, step);
        if (float.IsNaN(next.X))
        {
            return;
        }

        Transform.Position = Utilities.ClampToScreen(next);
    }
}
