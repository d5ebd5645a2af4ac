using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Game.Enemies;

/// <summary>
/// Follows the controller's target, or the scene's waypoints in turn when it has none, and steers aside for a while
/// when one of its two feelers (rays ahead to the left and right, fixed when it first wakes) touches an object tagged
/// "Obstacle".
/// </summary>
public sealed class AiFollowState : AiFSMState
{
    public const string ObstacleTag = "Obstacle";

    public float overlapOffset = 2f;

    // Kept for the designers' tables; nothing reads it.
    public bool resetWaypointIndexOnEndReached;

    public float obstacleDetectionDistance = 2f;
    public float obstacleAvoidTime = 0.5f;
    public BoundEvent onFollowReached = new();
    public Transform? followTarget;
    public int currWaypointIndex;
    public bool isWayPoint;
    public Vector3 leftDetection;
    public Vector3 rightDetection;
    public AiAvoidState currAvoidState;

    private float avoidUntil = float.NegativeInfinity;

    protected override void Start()
    {
        base.Start();
        isWayPoint = true;
        PickNewWaypoint();
        var forward = Transform.Forward;
        var right = Transform.Right;
        leftDetection = forward - right;
        rightDetection = forward + right;
    }

    protected override void Update()
    {
        if (currAvoidState != AiAvoidState.None && Time.Time >= avoidUntil)
        {
            currAvoidState = AiAvoidState.None;
        }
    }

    /// <summary>
    /// Aims at the closest waypoint from the current index on (or the first). Without a waypoint to aim at (no
    /// global controller, or an empty list) the follower keeps no target and stands.
    /// </summary>
    public void PickNewWaypoint()
    {
        currWaypointIndex = ClosestWaypointIndex();
        var points = globalController?.WayPoints;
        followTarget = points is not null && currWaypointIndex < points.Count ? points[currWaypointIndex] : null;
    }

    /// <summary>0 without waypoints; else 0 or the closest at or after the current index (ties keep the earlier).</summary>
    public int ClosestWaypointIndex()
    {
        var points = globalController?.WayPoints;
        if (points is null || points.Count == 0)
        {
            return 0;
        }

        var position = Transform.Position;
        var best = 0;
        var bestDistance = Distance(points[0], position);
        for (var i = Math.Max(0, currWaypointIndex); i < points.Count; i++)
        {
            var d = Distance(points[i], position);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>One frame of following <paramref name="target"/> (or the waypoints): the direction and next position go to the controller.</summary>
    public void FollowStep(Transform? target)
    {
        if (aiController is null)
        {
            return;
        }

        if (target is null || !target.GameObject.IsAlive())
        {
            isWayPoint = true;
            PickNewWaypoint();
        }

        if (!isWayPoint)
        {
            followTarget = target;
        }

        CheckObstacles();
        if (followTarget is null || !followTarget.GameObject.IsAlive())
        {
            return;
        }

        var position = Transform.Position;
        if (Vector3.Distance(followTarget.Position, position) <= overlapOffset)
        {
            onFollowReached.Invoke();
            if (isWayPoint)
            {
                currWaypointIndex++;
            }
        }

        var direction = currAvoidState switch
        {
            AiAvoidState.Left => rightDetection,
            AiAvoidState.Right => leftDetection,
            _ => followTarget.Position - position,
        };

        // The step is taken along the direction of the frame before: the first frame of a chase does not move.
        aiController.SetMove(direction, position + aiController.SpeedStep(aiController.moveDirection));
    }

    private void CheckObstacles()
    {
        var physics = Runtime.Physics;
        var position = Transform.Position;
        if (SeesObstacle(physics, position, leftDetection) && currAvoidState == AiAvoidState.None)
        {
            StartAvoiding(AiAvoidState.Left);
            return;
        }

        if (SeesObstacle(physics, position, rightDetection) && currAvoidState == AiAvoidState.None)
        {
            StartAvoiding(AiAvoidState.Right);
        }
    }

    // Triggers are left out: an enemy's own detection zone (and anything else that only senses) is no wall.
    private bool SeesObstacle(PhysicsWorld physics, Vector3 from, Vector3 direction) =>
        physics.Raycast(from, direction, obstacleDetectionDistance, PhysicsWorld.AllLayers, out var hit, includeTriggers: false) &&
        string.Equals(hit.GameObject?.Tag, ObstacleTag, StringComparison.Ordinal);

    private void StartAvoiding(AiAvoidState side)
    {
        currAvoidState = side;
        avoidUntil = Time.Time + obstacleAvoidTime;
    }

    private static float Distance(Transform? point, Vector3 position) =>
        point is null || !point.GameObject.IsAlive() ? float.PositiveInfinity : Vector3.Distance(point.Position, position);
}
