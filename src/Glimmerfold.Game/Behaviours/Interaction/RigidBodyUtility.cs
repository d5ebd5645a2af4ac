using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>
/// Designer-wired operations on one physics body (a jump with a jump counter, forces, velocity, gravity, mass, a
/// stronger fall) and ground detection with events. Ground contacts count only while the player is active: the
/// check follows the game manager's player-active event.
/// </summary>
public sealed class RigidBodyUtility : Component
{
    /// <summary>A contact is with the ground when the other object's tag contains this (case-sensitive).</summary>
    public const string GroundTagPart = "Ground";

    public Rigidbody? targetRigidBody;
    public BoundEvent onLanded = new();
    public BoundEvent onExitGround = new();
    public BoundEvent onAppliedForce = new();
    public float fallMultiplier = 1f;
    public Vector2 incomingExplodeMultiplier = Vector2.One;
    public Vector2 jumpForce;
    public ForceMode jumpType = ForceMode.Force;
    public int maxJumpCount = 1;
    [ContentRef(GameContentKind.Sound)]
    public string jumpSfx = string.Empty;
    public float offGroundOffset = 0.2f;
    public bool isGrounded = true;
    public bool canJump = true;
    public bool checkGround;
    public int currJumpCount;
    public float startingMass;

    /// <summary>What explosions scale their push on this body by: x the sideways part, y the upward part.</summary>
    public Vector2 IncomingExplodeMultiplier => incomingExplodeMultiplier;

    public void Jump()
    {
        if (targetRigidBody is null || !canJump)
        {
            return;
        }

        // Counted before the test, so a maximum of 0 still lets the first jump through.
        currJumpCount++;
        canJump = currJumpCount < maxJumpCount;
        var forward = Transform.Forward;
        targetRigidBody.AddForce(new Vector3(jumpForce.X * forward.X, jumpForce.Y, jumpForce.X * forward.Z), jumpType);
        onAppliedForce.Invoke();
        if (!string.IsNullOrEmpty(jumpSfx))
        {
            AudioManager.Live?.PlayAudio(jumpSfx);
        }
    }

    public void ApplyForce(Vector3 force, ForceMode forceMode = ForceMode.Force)
    {
        if (targetRigidBody is null)
        {
            return;
        }

        targetRigidBody.AddForce(force, forceMode);
        onAppliedForce.Invoke();
    }

    public void AppliedForce() => onAppliedForce.Invoke();

    public void SetVelocity(Vector3 newVelocity)
    {
        if (targetRigidBody is not null)
        {
            targetRigidBody.Velocity = newVelocity;
        }
    }

    public void StopRigidBody()
    {
        if (targetRigidBody is not null)
        {
            targetRigidBody.Velocity = Vector3.Zero;
            targetRigidBody.AngularVelocity = Vector3.Zero;
        }
    }

    public void SetUseGravity(bool willGravity)
    {
        if (targetRigidBody is not null)
        {
            targetRigidBody.UseGravity = willGravity;
        }
    }

    public void DelayActivateGravity(float delay) => StartSequence(GravityCR(delay, true));

    public void DelayDeactivateGravity(float delay) => StartSequence(GravityCR(delay, false));

    /// <summary>The engine clamps a mass of 0 or less (an unreadable mass text gives 0) to its small minimum.</summary>
    public void ChangeMass(float newMass)
    {
        if (targetRigidBody is not null)
        {
            targetRigidBody.Mass = newMass;
        }
    }

    public void ResetMass() => ChangeMass(startingMass);

    /// <summary>"mass seconds": the body takes that mass for that long, then <see cref="startingMass"/> again.</summary>
    public void ChangeMassByTime(string massData = "1 1")
    {
        if (TwoPartText.TryNumbers(massData, nameof(ChangeMassByTime), out var newMass, out var duration))
        {
            StartSequence(MassCR(newMass, duration));
        }
    }

    public void SetGroundCheckActive(bool active) => checkGround = active;

    public void DisableGroundCheckTemp(float duration)
    {
        checkGround = false;
        StartSequence(GroundCheckCR(duration));
    }

    protected override void Awake() => GameManager.OnPlayerActive.ListenWhileEnabled(this, SetGroundCheckActive);

    protected override void Start() => startingMass = targetRigidBody?.Mass ?? 0f;

    protected override void FixedUpdate()
    {
        if (targetRigidBody is null || fallMultiplier == 1f)
        {
            return;
        }

        var velocity = targetRigidBody.Velocity;
        if (velocity.Y < 0f)
        {
            targetRigidBody.Velocity = velocity + (Runtime.Physics.Gravity * ((fallMultiplier - 1f) * Time.DeltaTime));
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Touching(collision);

    protected override void OnCollisionStay(Collision collision) => Touching(collision);

    protected override void OnCollisionExit(Collision collision)
    {
        if (IsGround(collision))
        {
            onExitGround.Invoke();
        }
    }

    private void Touching(Collision collision)
    {
        if (!IsGround(collision))
        {
            return;
        }

        // isGrounded is only ever set: nothing in the kit reads it falling back to false.
        currJumpCount = 0;
        isGrounded = true;
        canJump = true;
        onLanded.Invoke();
    }

    private bool IsGround(Collision collision) =>
        checkGround && collision.GameObject.Tag.Contains(GroundTagPart, StringComparison.Ordinal);

    private IEnumerator<Wait> GravityCR(float delay, bool willGravity)
    {
        yield return Wait.Seconds(delay);
        SetUseGravity(willGravity);
    }

    // Overlapping changes each run their own course and each ends on the starting mass.
    private IEnumerator<Wait> MassCR(float newMass, float duration)
    {
        ChangeMass(newMass);
        yield return Wait.Seconds(duration);
        ResetMass();
    }

    private IEnumerator<Wait> GroundCheckCR(float duration)
    {
        yield return Wait.Seconds(duration);
        checkGround = true;
    }
}
