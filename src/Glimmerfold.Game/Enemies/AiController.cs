using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Enemies;

/// <summary>
/// An enemy's mind: wanders the scene's waypoints, notices objects of <see cref="targetTag"/> through its detection
/// trigger, and reacts as the noticed stimulus says (chase, flee, attack, stand). It acts only while the player is
/// active, moves and turns (about the vertical axis only) through its body when it has one, and reports its death to
/// the scene's <see cref="AiGlobalController"/>.
/// </summary>
public sealed class AiController : Component
{
    public const string PlayerTag = "Player";

    // A step of this length or less between physics steps counts as standing still.
    private const float IdleDistance = 0.05f;

    public AiState currState = AiState.Idle;
    public AiFollowState? followState;
    public AiFSMState? attackState;
    public Rigidbody? rigidBody;
    public Collider? aiDetection;
    public string targetTag = PlayerTag;
    public bool countSpawnOnStart;
    public AiStats aiStats = new();
    public BoundEvent onIdle = new();
    public BoundEvent onMove = new();
    public AiState returnStateOnLostContact;
    public AiGlobalController? globalController;
    public Transform? target;
    public float currSpeed;
    public float currRotateSpeed;
    public Vector3 moveDirection;
    public Vector3 nextPosition;

    // Kept for the designers' tables; nothing reads them.
    public Vector3 targetPosition;
    public bool willFall;
    public int currWaypointIndex;

    public Quaternion targetQuat = Quaternion.Identity;
    public AiStimulus? targetStimulus;
    public bool isLocked;
    public bool gameStarted;

    // Kept for the designers' tables; the attack state decides whether an attack can happen.
    public bool canAttack = true;

    public bool isWaypoint = true;
    public Vector3 lastPosition;

    private readonly Action<AiState, AiStimulus> reactionChanged;

    // The stimulus whose reaction changes this enemy hears, so that it is let go exactly once.
    private AiStimulus? subscribedTo;

    public AiController()
    {
        reactionChanged = OnReactionChanged;
    }

    /// <summary>The detection zone exists and is switched on: only then does the enemy move or turn.</summary>
    public bool IsDetecting => aiDetection is not null && aiDetection.IsAlive() && aiDetection.Enabled && aiDetection.GameObject.ActiveInHierarchy;

    /// <summary>The move of one frame along <paramref name="direction"/> at the current speed; none for a zero direction.</summary>
    public Vector3 SpeedStep(Vector3 direction) => Mathx.Normalize(direction) * (currSpeed * Time.DeltaTime);

    public void ChangeAiState(AiState newState) => ChangeAiState(newState, null);

    public void ChangeAiState(int newState) => ChangeAiState((AiState)newState, null);

    public void ChangeAiState(AiState newState, AiStimulus? newStimulus)
    {
        if (isLocked)
        {
            return;
        }

        if (newStimulus is not null)
        {
            target = newState == AiState.Follow && newStimulus.chaseTarget is { } chase ? chase.Transform : newStimulus.Transform;
        }

        switch (newState)
        {
            case AiState.Attack:
                if (attackState is not null && CanAttackNow())
                {
                    attackState.OnStateEnter();
                }
                else if (returnStateOnLostContact != AiState.Attack)
                {
                    ChangeAiState(returnStateOnLostContact);
                }
                else
                {
                    // Returning to Attack from a refused Attack would never end: take what a refused attack
                    // leads to anyway.
                    ResumeChase();
                }

                if (!isLocked)
                {
                    currState = AiState.Attack;
                }

                break;
            case AiState.Follow:
                if (followState is null)
                {
                    currState = AiState.Idle;
                    break;
                }

                followState.isWayPoint = isWaypoint;
                if (isWaypoint)
                {
                    followState.PickNewWaypoint();
                }

                currState = AiState.Follow;
                break;
            default:
                currState = newState;
                break;
        }
    }

    /// <summary>Back to the chase after an attack: follow with a detection zone, else stand idle.</summary>
    public void ResumeChase()
    {
        if (aiDetection is not null)
        {
            ChangeAiState(AiState.Follow);
        }
        else if (!isLocked)
        {
            currState = AiState.Idle;
        }
    }

    /// <summary>
    /// Attacks what it noticed and has reached: for a follow state's reach event, which also fires at waypoints,
    /// where there is nothing to attack.
    /// </summary>
    public void AttackNoticed()
    {
        if (!isWaypoint && target is not null)
        {
            ChangeAiState(AiState.Attack);
        }
    }

    public void SetLockAi(bool newLock) => isLocked = newLock;

    /// <summary>Switches the detection zone; switched off, the enemy stands idle, and one with a body is frozen and locked for good.</summary>
    public void SetDetection(bool newActive)
    {
        if (aiDetection is null)
        {
            return;
        }

        aiDetection.Enabled = newActive;
        if (newActive)
        {
            return;
        }

        if (!isLocked)
        {
            currState = AiState.Idle;
        }

        if (rigidBody is not null)
        {
            rigidBody.Constraints = RigidbodyConstraints.FreezeAll;
            isLocked = true;
        }
    }

    public void ChangeTarget(GameObject? newTarget) => target = newTarget?.Transform;

    public void ChangeSpeed(float newSpeed) => currSpeed = newSpeed;

    public void ResetSpeed() => currSpeed = aiStats.moveSpeed;

    public void ChangeRotationSpeed(float newRotSpeed) => currRotateSpeed = newRotSpeed;

    public void ResetRotationSpeed() => currRotateSpeed = aiStats.rotateSpeed;

    public void OnPlayerActive(bool active) => gameStarted = active;

    /// <summary>Called by the follow state with the direction it chose and where that takes the enemy this frame.</summary>
    public void SetMove(Vector3 direction, Vector3 position)
    {
        moveDirection = direction;
        nextPosition = position;
    }

    protected override void Awake()
    {
        // Scene data cannot fill a field of an abstract type: the attack state is the one beside the controller.
        attackState ??= GetComponent<AiAttackState>();
        GameManager.OnPlayerActive.ListenWhileEnabled(this, OnPlayerActive);
    }

    protected override void Start()
    {
        globalController ??= AiGlobalController.InSceneOf(GameObject);
        if (countSpawnOnStart)
        {
            // Without a global controller there is nobody to count for.
            globalController?.AiSpawned();
        }

        var position = Transform.Position;
        nextPosition = position;
        lastPosition = position;
        isWaypoint = true;
        moveDirection = Vector3.Zero;
        currSpeed = aiStats.moveSpeed;
        currRotateSpeed = aiStats.rotateSpeed;
        gameStarted = LevelManager.Live?.GameStarted ?? false;
    }

    protected override void Update()
    {
        if (!gameStarted)
        {
            return;
        }

        nextPosition = Transform.Position;
        switch (currState)
        {
            case AiState.Follow:
                if (followState is null)
                {
                    return;
                }

                followState.FollowStep(target);
                break;
            case AiState.Attack:
                if (attackState is null)
                {
                    return;
                }

                attackState.OnStateUpdate();
                break;
            case AiState.Flee:
                RunAway();
                break;
        }

        if (!IsDetecting)
        {
            return;
        }

        MoveTo(nextPosition);
        Turn();
    }

    protected override void FixedUpdate()
    {
        var position = Transform.Position;
        var moved = IsDetecting ? Vector3.Distance(position, lastPosition) : 0f;
        if (moved > IdleDistance)
        {
            onMove.Invoke();
        }
        else
        {
            onIdle.Invoke();
        }

        lastPosition = position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.GameObject;
        if (isLocked || !string.Equals(obj.Tag, targetTag, StringComparison.Ordinal))
        {
            return;
        }

        targetStimulus ??= obj.GetComponent<AiStimulus>();
        if (targetStimulus is null)
        {
            return;
        }

        isWaypoint = false;
        target = targetStimulus.chaseTarget is { } chase ? chase.Transform : obj.Transform;
        ChangeAiState(targetStimulus.reactionState, targetStimulus);
        Subscribe(targetStimulus);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isLocked || !string.Equals(other.GameObject.Tag, targetTag, StringComparison.Ordinal))
        {
            return;
        }

        Unsubscribe();
        targetStimulus = null;
        isWaypoint = true;
        ChangeAiState(returnStateOnLostContact);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();

        // A level being unloaded takes its enemies with it: those are not deaths, and counting them would decide
        // a run that is already over (or the next one).
        if (!GameObject.Scene.IsUnloading)
        {
            globalController?.AiDied();
        }
    }

    private bool CanAttackNow() => attackState is not AiAttackState attack || attack.CanAttack;

    private void RunAway()
    {
        if (target is null || !target.GameObject.IsAlive())
        {
            return;
        }

        var position = Transform.Position;
        moveDirection = position - target.Position;
        nextPosition = position + SpeedStep(moveDirection);
    }

    private void MoveTo(Vector3 position)
    {
        // A body told to stay where it is still counts as moved for the physics step: a standing enemy is left be.
        if (position == Transform.Position)
        {
            return;
        }

        if (rigidBody is not null && rigidBody.IsAlive())
        {
            // The body may sit above this object in the hierarchy: it takes the same step.
            rigidBody.MovePosition(rigidBody.Position + (position - Transform.Position));
        }
        else
        {
            Transform.Position = position;
        }
    }

    private void Turn()
    {
        if (moveDirection == Vector3.Zero)
        {
            return;
        }

        targetQuat = YawTowards(moveDirection);
        var current = rigidBody is not null && rigidBody.IsAlive() ? rigidBody.Rotation : Transform.Rotation;
        if (MathF.Abs(Quaternion.Dot(current, targetQuat)) > 0.999999f)
        {
            return;
        }

        var turned = Mathx.Slerp(current, targetQuat, currRotateSpeed);
        if (rigidBody is not null && rigidBody.IsAlive())
        {
            rigidBody.MoveRotation(turned);
        }
        else
        {
            Transform.Rotation = turned;
        }
    }

    /// <summary>The facing that looks along <paramref name="direction"/>, kept to its turn about the vertical axis.</summary>
    public static Quaternion YawTowards(Vector3 direction)
    {
        if (direction.X == 0f && direction.Z == 0f)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
    }

    private void Subscribe(AiStimulus stimulus)
    {
        if (!ReferenceEquals(subscribedTo, stimulus))
        {
            Unsubscribe();
        }

        // Noticed again (a second collider of the same object): the list holds this enemy once already.
        stimulus.OnReactionChanged.Listen(reactionChanged);
        subscribedTo = stimulus;
    }

    private void Unsubscribe()
    {
        subscribedTo?.OnReactionChanged.Remove(reactionChanged);
        subscribedTo = null;
    }

    private void OnReactionChanged(AiState newState, AiStimulus stimulus) => ChangeAiState(newState, stimulus);
}
