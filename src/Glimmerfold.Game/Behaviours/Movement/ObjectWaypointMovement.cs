/*
 * With useRigidbody set, Start fetches the body and places the object on the first waypoint;
 * OnGameStart starts the speed ramp, which writes currSpeedIncrement. Each physics step resolves
 * currIndex through TryWaypoint, from the list useVectorWaypoint selects, steps towards that point
 * and advances the index once close enough. The methods that add waypoints or reset the position
 * work on the vector list, whichever list is selected.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Behaviours.Movement;

/// <summary>
/// A tour of waypoints (world positions, or objects' placements), visited in order and started over after the
/// last. With a body the object is driven through it (pushing what is in the way) at the ramped speed; without,
/// it steps towards the waypoint at its base speed.
/// </summary>
public sealed class ObjectWaypointMovement : ObjectTool
{
    public float moveSpeed;
    public float speedIncrement;
    public float speedIncrementTime = -1f;
    public float maxSpeedIncrement;
    public bool useRigidbody;
    public bool useVectorWaypoint = true;
    public float wayPointChangeSensitivity = 0.3f;
    public Vector3 moveDistance;
    public List<Vector3> vectorWaypoints = [];
    public List<Transform> transformWaypoints = [];
    public int currIndex;
    public float currSpeedIncrement;
    public Rigidbody? objRigidBody;

    private Sequence? ramp;
    private bool warnedEmpty;

    public override void OnGameStart()
    {
        base.OnGameStart();
        if (SpeedRamp.Wanted(speedIncrement, speedIncrementTime))
        {
            // Two ramps running together would both raise currSpeedIncrement. The value itself is
            // not reset, so a new ramp goes on from it.
            StopSequence(ramp);
            ramp = StartSequence(SpeedRamp.RunCR(speedIncrement, speedIncrementTime, maxSpeedIncrement, () => currSpeedIncrement, v => currSpeedIncrement = v));
        }
    }

    public void AddWaypoint()
    {
        if (vectorWaypoints.Count == 0)
        {
            Log.Error("ObjectWaypointMovement on {0}: AddWaypoint needs a first waypoint to add to", GameObject.Path);
            return;
        }

        vectorWaypoints.Add(vectorWaypoints[^1] + moveDistance);
    }

    public void AddCurrentPositionAsWaypoint() => vectorWaypoints.Add(Transform.Position);

    public void ResetToFirstWaypoint()
    {
        if (vectorWaypoints.Count > 0)
        {
            Transform.Position = vectorWaypoints[0];
        }
    }

    public int GetWaypointCount() => useVectorWaypoint ? vectorWaypoints.Count : transformWaypoints.Count;

    protected override void Start()
    {
        // Sets isGameActive from the level's state; without it an object appearing mid-run would
        // stand still.
        base.Start();
        if (!useRigidbody)
        {
            return;
        }

        objRigidBody = GetComponent<Rigidbody>();
        if (TryWaypoint(0, out var first))
        {
            Transform.Position = first;
        }
    }

    protected override void FixedUpdate()
    {
        if (!isGameActive)
        {
            return;
        }

        if (GetWaypointCount() == 0)
        {
            // Said once: a tour without waypoints stands still rather than failing every step.
            if (!warnedEmpty)
            {
                Log.Error("ObjectWaypointMovement on {0}: no waypoints to move to", GameObject.Path);
                warnedEmpty = true;
            }

            return;
        }

        // currIndex is public and the lists can shrink, so an index out of range restarts the
        // tour. TryWaypoint relies on this, as it does not check for negatives.
        if (currIndex < 0 || currIndex >= GetWaypointCount())
        {
            currIndex = 0;
        }

        // A null or destroyed transform entry holds the tour here: the index does not advance.
        if (!TryWaypoint(currIndex, out var target))
        {
            return;
        }

        var dt = Time.DeltaTime;
        Vector3 next;
        if (useRigidbody && objRigidBody is { IsDestroyed: false } body)
        {
            var from = body.Position;
            // The step is always full length and can overshoot: at a total speed of 40 and a step
            // of 0.02 s it covers 0.8, so a wayPointChangeSensitivity below 0.4 could leave the
            // body hopping across the point.
            next = from + (Mathx.Normalize(target - from) * ((moveSpeed + currSpeedIncrement) * dt));
            body.MovePosition(next);
        }
        else
        {
            // MoveTowards stops at the target, so this branch cannot overshoot.
            next = Mathx.MoveTowards(Transform.Position, target, moveSpeed * dt);
            Transform.Position = next;
        }

        // Tests the position asked for, not where the body ends up.
        if (Vector3.Distance(next, target) <= wayPointChangeSensitivity)
        {
            currIndex = (currIndex + 1) % GetWaypointCount();
        }
    }

    private bool TryWaypoint(int index, out Vector3 point)
    {
        point = default;
        if (useVectorWaypoint)
        {
            if (index >= vectorWaypoints.Count)
            {
                return false;
            }

            point = vectorWaypoints[index];
            return true;
        }

        if (index >= transformWaypoints.Count || transformWaypoints[index] is not { } waypoint || waypoint.GameObject.IsDestroyed)
        {
            return false;
        }

        point = waypoint.Position;
        return true;
    }
}
