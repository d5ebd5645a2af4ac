using System.Numerics;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Behaviours.Movement;

/// <summary>
/// Straight movement at a per-axis speed, with an optional distance limit (past the end the object jumps back to
/// its start and goes again) and a speed ramp that adds to every axis. Moves on physics steps while the game runs.
/// </summary>
public sealed class ObjectMovement : ObjectTool
{
    public bool willLimitMovement;
    public bool usePresetPosition;
    public Vector3 distanceLimit;
    public Vector3 moveSpeed;
    public Vector3 rotationSpeed;
    public float speedIncrement;
    public float speedIncrementTime = -1f;
    public float maxSpeedIncrement;
    public bool positiveDirection;
    public Vector3 startPos;
    public Vector3 endPos;
    public Vector3 currPos;
    public Vector3 currRot;
    public int direction;
    public float currSpeedIncrement;
    public Vector3 currRotIncrement;
    public bool canMove = true;

    private Sequence? ramp;

    public override void OnGameStart()
    {
        base.OnGameStart();
        if (SpeedRamp.Wanted(speedIncrement, speedIncrementTime))
        {
            StopSequence(ramp);
            ramp = StartSequence(SpeedRamp.RunCR(speedIncrement, speedIncrementTime, maxSpeedIncrement, () => currSpeedIncrement, v => currSpeedIncrement = v));
        }
    }

    public void IncrementSpeed() => IncrementSpeed(1f);

    public void IncrementSpeed(float multiplierScale) =>
        currSpeedIncrement = MathF.Min(maxSpeedIncrement, currSpeedIncrement + (speedIncrement * multiplierScale));

    public void ChangeSpeedX(float newSpeed) => moveSpeed.X = newSpeed;

    public void ChangeSpeedY(float newSpeed) => moveSpeed.Y = newSpeed;

    public void ChangeSpeedZ(float newSpeed) => moveSpeed.Z = newSpeed;

    public void SetCanMove(bool newCanMove) => canMove = newCanMove;

    public void DelayedStop(float delay) => StartSequence(StopCR(delay));

    public void ResetPosition() => Transform.Position = startPos;

    public void SetNewStartPos() => startPos = Transform.Position;

    public void SetNewEndPos() => endPos = Transform.Position;

    public void CalculateDistanceFromStart() => Log.Info("Distance from start: {0}", Vector3.Distance(Transform.Position, startPos));

    protected override void Start()
    {
        base.Start();
        direction = positiveDirection ? 1 : -1;
        currRot = Transform.LocalEulerAngles;
        if (!usePresetPosition)
        {
            // The end is measured from the designer's startPos (zero unless set), not from where the object
            // stands: a mover placed away from the origin reaches its end at once and keeps jumping back.
            endPos = startPos + (distanceLimit * direction);
            startPos = Transform.Position;
        }
    }

    protected override void FixedUpdate()
    {
        if (!isGameActive || !canMove)
        {
            return;
        }

        var next = Transform.Position + ((moveSpeed + new Vector3(currSpeedIncrement)) * (Time.DeltaTime * direction));
        if (willLimitMovement && PastEnd(next))
        {
            next = startPos;
        }

        currPos = next;
        Transform.Position = next;
    }

    private bool PastEnd(Vector3 p) => direction > 0
        ? p.X > endPos.X || p.Y > endPos.Y || p.Z > endPos.Z
        : p.X < endPos.X || p.Y < endPos.Y || p.Z < endPos.Z;

    private IEnumerator<Wait> StopCR(float delay)
    {
        yield return Wait.Seconds(delay);
        canMove = false;
    }
}
