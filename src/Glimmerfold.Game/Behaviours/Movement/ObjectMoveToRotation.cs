/*
 * Each physics step turns first and moves second: the rotation is stepped towards
 * targetQuaternion, clamped and applied, then a step along the forward axis is added. The public
 * setters only store a target, speed or flag for later steps; ForceRotation alone applies its
 * rotation at once. Rotation writes go through ApplyRotation, which chooses body or transform by
 * UsedBody, as the step itself does.
 */
using System.Numerics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Game.Behaviours.Movement;

/// <summary>
/// Steers an object: on each physics step it turns towards a set rotation at a limited rate (with optional
/// per-axis clamps) and moves forward at its speed, sinking as it goes once falling is allowed. Through its body
/// when it has one and is told to use it, else on its transform.
/// </summary>
public sealed class ObjectMoveToRotation : ObjectTool
{
    public Rigidbody? rigidBody;
    public float speed = 5f;
    public float fallSpeed = 1f;
    public float rotationSpeed = 5f;
    public bool useOffset;
    public bool useRigidBody;
    public bool lockRotX;
    /// <summary>
    /// Bounds on the quaternion's X component (X lowest, Y highest), not degrees: 0.5 matches a
    /// 60-degree turn about X alone. Read only while lockRotX is set.
    /// </summary>
    public Vector2 xLimits;
    public bool lockRotY;
    public Vector2 yLimits;
    public bool lockRotZ;
    public Vector2 zLimits;
    public Quaternion targetQuaternion = Quaternion.Identity;
    public Vector3 targetRotation;
    public Vector3 initRotation;
    public Vector3 initPos;
    public bool canMove = true;
    public bool willFall;
    /// <summary>
    /// The speed the steps use; a change to speed counts only after the next enable or ResetSpeed.
    /// </summary>
    public float currSpeed;
    public Vector3 nextPos;

    public void SetCanMove(bool newCanMove) => canMove = newCanMove;

    public void ChangeSpeed(float newSpeed) => currSpeed = newSpeed;

    public void ResetSpeed() => currSpeed = speed;

    public void SetOffset() => initRotation = Transform.LocalEulerAngles;

    public void SetRotation(float newAngle) => targetQuaternion = Mathx.Euler(Unlocked(new Vector3(newAngle)));

    public void ForceRotation(float newAngle)
    {
        SetRotation(newAngle);
        ApplyRotation(targetQuaternion);
    }

    public void SetRotationByIncrement(float distance)
    {
        // Without useOffset the base is the present angle, so two calls of 10 made before the
        // object turns aim at 10 more, not 20. Locked axes keep the base's angle.
        var from = useOffset ? initRotation : Transform.LocalEulerAngles;
        targetQuaternion = Mathx.Euler(from + Unlocked(new Vector3(distance)));
    }

    public void SetFall(bool newFall) => willFall = newFall;

    protected override void OnEnable()
    {
        initPos = Transform.Position;
        currSpeed = speed;
    }

    protected override void FixedUpdate()
    {
        if (!canMove || !isGameActive)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var body = UsedBody;
        var current = body?.Rotation ?? Transform.LocalRotation;
        var target = Mathx.NormalizeOr(targetQuaternion, current);
        var turned = Mathx.RotateTowards(current, target, rotationSpeed * dt);
        ApplyRotation(Clamped(turned));

        var next = Transform.LocalPosition + (Transform.Forward * (currSpeed * dt));
        if (willFall)
        {
            next.Y -= fallSpeed * dt;
        }

        nextPos = next;
        if (body is not null)
        {
            // next is in the parent's space while the body is given a world position; without a
            // parent the two are the same.
            body.MovePosition(Transform.Parent?.TransformPoint(next) ?? next);
        }
        else
        {
            Transform.LocalPosition = next;
        }
    }

    private Rigidbody? UsedBody => useRigidBody && rigidBody is { IsDestroyed: false } body ? body : null;

    private Vector3 Unlocked(Vector3 v) => new(lockRotX ? 0f : v.X, lockRotY ? 0f : v.Y, lockRotZ ? 0f : v.Z);

    // The clamps act on the quaternion's own components, as designers tuned them, so the result is renormalised.
    private Quaternion Clamped(Quaternion q)
    {
        if (lockRotX)
        {
            q.X = Mathx.Clamp(q.X, xLimits.X, xLimits.Y);
        }

        if (lockRotY)
        {
            q.Y = Mathx.Clamp(q.Y, yLimits.X, yLimits.Y);
        }

        if (lockRotZ)
        {
            q.Z = Mathx.Clamp(q.Z, zLimits.X, zLimits.Y);
        }

        return q;
    }

    private void ApplyRotation(Quaternion q)
    {
        var body = UsedBody;
        var current = body?.Rotation ?? Transform.LocalRotation;
        // Clamping can leave nothing to normalise: a half turn about X has W 0, and limits of 0
        // then zero X too. The current rotation is kept in that case.
        var unit = Mathx.NormalizeOr(q, current);
        if (body is not null)
        {
            body.MoveRotation(unit);
        }
        else
        {
            Transform.LocalRotation = unit;
        }
    }
}
