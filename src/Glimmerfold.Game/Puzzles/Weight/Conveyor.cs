using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Puzzles.Weight;

/// <summary>
/// A belt: every loose body in its trigger is carried along the belt's own right at <see cref="speed"/>, its motion
/// across the belt (a fall, a bounce) left as it is. Bodies held kinematic (carried by the player) are left alone.
/// It runs while the player is active: a popup over the run (the continue offer, the pause) stops it, so what the
/// player could not reach meanwhile is not carried off.
/// </summary>
public sealed class Conveyor : Component
{
    public float speed = 0.5f;
    public bool running = true;

    public void SetRunning(bool isRunning) => running = isRunning;

    protected override void Awake() => GameManager.OnPlayerActive.ListenWhileEnabled(this, SetRunning);

    protected override void OnTriggerStay(Collider other)
    {
        if (!running || other.AttachedRigidbody is not { IsKinematic: false } body)
        {
            return;
        }

        var along = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Transform.Rotation));
        var velocity = body.Velocity;
        body.Velocity = velocity + (along * (speed - Vector3.Dot(velocity, along)));
        if (body.IsSleeping)
        {
            body.WakeUp();
        }
    }
}
