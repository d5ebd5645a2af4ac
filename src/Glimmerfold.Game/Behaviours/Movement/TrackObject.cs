using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Behaviours.Movement;

/// <summary>
/// Follows one target (or the point halfway between two) on the chosen axes at an offset, optionally kept inside
/// bounds; the offset can glide to a new value. A camera rig, a shadow, a marker over the avatar.
/// </summary>
public sealed class TrackObject : Component
{
    public Transform? targetObj;
    public Transform? secondTargetObj;
    public bool willLimitTrackPosition;
    public float minDefaultTweenTime = 0.4f;
    public Vector3 offSet;
    public Vector3 maxTrackPos = new(50000f, 50000f, 50000f);
    public Vector3 minTrackPos = new(-50000f, 0f, -50000f);
    public bool trackX;
    public bool trackY;
    public bool trackZ;
    public Vector3 newPos;

    private bool gliding;
    private float glideTime;
    private float glideDuration;
    private Vector3 glideFrom;
    private Vector3 glideTo;

    public void ChangeTrackedObject(Transform? newTarget) => targetObj = newTarget;

    public void SetNewOffset()
    {
        if (Target is { } target)
        {
            offSet = Transform.Position - target.Position;
        }
    }

    public void ApplyOffset(Vector3 newOffset) => ApplyOffset(newOffset, minDefaultTweenTime);

    public void ApplyOffset(Vector3 newOffset, float tweenDuration)
    {
        if (!(tweenDuration > 0f))
        {
            // No time to glide over: time ÷ duration has no value here, so the offset is simply taken.
            gliding = false;
            offSet = newOffset;
            return;
        }

        glideFrom = offSet;
        glideTo = newOffset;
        glideTime = 0f;
        glideDuration = tweenDuration;
        gliding = true;
    }

    public void ChangeOffsetZ(float newZOffset) => ApplyOffset(new Vector3(0f, 0f, newZOffset), minDefaultTweenTime);

    public Vector3 GetMidpoint(Vector3 p1, Vector3 p2) => (p1 + p2) * 0.5f;

    // Listened to, and deliberately nothing done: a follower keeps following after the level's end event.
    protected override void Awake() => LevelManager.OnGameEnd.ListenWhileEnabled(this, static _ => { });

    protected override void Update()
    {
        if (!gliding)
        {
            return;
        }

        if (glideTime > glideDuration)
        {
            gliding = false;
            return;
        }

        glideTime += Time.DeltaTime;
        offSet = Vector3.Lerp(glideFrom, glideTo, MathF.Min(1f, glideTime / glideDuration));
    }

    protected override void FixedUpdate()
    {
        if (Target is not { } target)
        {
            return;
        }

        var point = Second is { } second ? GetMidpoint(target.Position, second.Position) : target.Position;
        var pos = Transform.Position;
        if (trackX)
        {
            pos.X = point.X + offSet.X;
        }

        if (trackY)
        {
            pos.Y = point.Y + offSet.Y;
        }

        if (trackZ)
        {
            pos.Z = point.Z + offSet.Z;
        }

        if (willLimitTrackPosition)
        {
            pos = Vector3.Clamp(pos, minTrackPos, maxTrackPos);
        }

        newPos = pos;
        Transform.Position = pos;
    }

    private Transform? Target => targetObj is { GameObject.IsDestroyed: false } t ? t : null;

    private Transform? Second => secondTargetObj is { GameObject.IsDestroyed: false } t ? t : null;
}
