using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Score;

namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>
/// Turns pointer, touch and key input into select, move and release actions at a world point, and owns the
/// avatar's run state: input on or off, immune periods, damage forwarding and growth. It never moves the avatar
/// itself; the command components wired to its events do.
/// </summary>
public sealed class PlayerController : Component
{
    private static readonly RuntimeEvent<bool> OnImmuneListeners = new();

    public Rigidbody? rb;
    public InputType inputMode = InputType.Hold;
    public GameObject? healthTarget;
    public GameObject? immuneEffectObj;
    public InputExecuteVector3 OnSelectInput = new();
    public InputExecuteVector3 OnMoveInput = new();
    public InputExecuteVector3 OnReleaseInput = new();
    public bool useMouse = true;
    public Key actionKey = Key.Space;

    /// <summary>How far ahead of the avatar, in world units, a held arrow key sets its target.</summary>
    public float keyReach = 1.5f;

    public IDamageable? damageable;

    // The immunity periods running. Every period's end ends the state.
    private readonly Countdowns immunePeriods = new();
    public bool playerActive = true;
    public bool selected;
    public bool isImmune;
    public bool wasHit;

    // While keys steer, the target is a point ahead of the avatar instead of under the pointer.
    private bool keySteering;
    private Vector3 keyHeading;

    public static RuntimeListeners<Action<bool>> OnImmune => OnImmuneListeners;

    public bool IsImmune => isImmune;

    public bool WasHit => wasHit;

    public void OnSelect()
    {
        if (selected || !playerActive)
        {
            return;
        }

        selected = true;
        OnSelectInput.Invoke(TargetPosition());
    }

    public void Move()
    {
        if (selected && playerActive)
        {
            OnMoveInput.Invoke(TargetPosition());
        }
    }

    public void OnRelease()
    {
        if (!playerActive)
        {
            return;
        }

        OnReleaseInput.Invoke(TargetPosition());
        selected = false;
        keySteering = false;
    }

    /// <summary>
    /// Hurts (or, below 0, heals) the avatar. While it is immune a hurt is ignored, as the pickups and hazards that
    /// check first already do, so a bite or a bound hazard cannot get past the shield either.
    /// </summary>
    public void TakeDamage(float dmg)
    {
        if (dmg > 0f && isImmune)
        {
            return;
        }

        damageable?.TakeDamage(dmg);
    }

    /// <summary>Each call runs its own period; overlapping periods are not merged, the first to end ends the state.</summary>
    public void SetTempImmunity(float duration)
    {
        isImmune = true;
        OnImmuneListeners.Invoke(true);
        immuneEffectObj?.SetActive(true);
        immunePeriods.Start(duration, Time.FrameCount);
    }

    public void TogglePlayerActive(bool active)
    {
        playerActive = active;
        if (!active && rb.IsAlive())
        {
            rb!.Velocity = Vector3.Zero;
        }

        Input.CursorVisible = !active;
    }

    /// <summary>Grows the avatar without a cap (the model controller's growth is the capped one).</summary>
    public void UpScale(Vector3 scaleRate) => Transform.LocalScale += scaleRate;

    public void SetWasHit(bool newWasHit)
    {
        wasHit = newWasHit;
        if (newWasHit)
        {
            ScoreManager.Instance?.ResetScore();
        }
    }

    /// <summary>
    /// The pointer's world point at the avatar's distance from the camera (at depth 0 a perspective camera maps
    /// every pointer position onto itself), with the avatar's own depth, kept inside the view while a game runs.
    /// </summary>
    public Vector3 TargetPosition()
    {
        var own = Transform.Position;
        if (keySteering)
        {
            var ahead = own + (keyHeading * keyReach);
            return GameManager.Instance is null ? ahead : Utilities.ClampToScreen(ahead);
        }

        var cam = Utilities.GetCamBasis();
        if (cam is null)
        {
            return own;
        }

        var distance = Vector3.Dot(own - cam.Transform.Position, cam.Transform.Forward);
        var world = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition, distance));
        world.Z = own.Z;
        return GameManager.Instance is null ? world : Utilities.ClampToScreen(world);
    }

    protected override void Awake() => GameManager.OnPlayerActive.ListenWhileEnabled(this, TogglePlayerActive);

    protected override void Start()
    {
        damageable = (healthTarget ?? GameObject).GetComponent<IDamageable>();
        if (damageable is null && healthTarget is not null)
        {
            Log.Error("No interface {0} found!", nameof(IDamageable));
        }

        if (inputMode == InputType.Hold)
        {
            playerActive = false;
        }

        immuneEffectObj?.SetActive(false);
    }

    protected override void Update()
    {
        TickImmunity();
        if (!playerActive)
        {
            OnRelease();
            return;
        }

        if (Input.TouchCount >= 2)
        {
            switch (Input.GetTouch(0).Phase)
            {
                case TouchPhase.Began:
                    OnSelect();
                    break;
                case TouchPhase.Moved:
                    Move();
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    OnRelease();
                    break;
            }

            return;
        }

        if (!useMouse)
        {
            if (Input.GetKeyDown(actionKey))
            {
                OnSelect();
            }

            if (Input.GetKeyUp(actionKey))
            {
                OnRelease();
            }
        }
        else if (Input.GetMouseButton(0))
        {
            // The pointer takes over from the keys: the target is under it again.
            keySteering = false;
            OnSelect();
            return;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            OnRelease();
            return;
        }

        SteerByKeys();
    }

    /// <summary>
    /// Arrow keys and WASD hold a press whose target runs ahead of the avatar in the keys' direction; Space holds
    /// one on the avatar itself, so it counts as a tap and moves nothing. Letting go of every key releases.
    /// </summary>
    private void SteerByKeys()
    {
        var heading = new Vector3(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"), 0f);
        var tapping = useMouse && Input.GetKey(actionKey);
        if (heading == Vector3.Zero && !tapping)
        {
            if (keySteering)
            {
                OnRelease();
            }

            return;
        }

        keyHeading = heading == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(heading);
        if (!keySteering)
        {
            if (selected)
            {
                return;
            }

            // Selected at the avatar's own point: the move keeps no offset from where a finger would have landed.
            keySteering = true;
            selected = true;
            OnSelectInput.Invoke(Transform.Position);
        }

        OnMoveInput.Invoke(TargetPosition());
    }

    /// <summary>Ends the immunity once for every period that ran out; a shield caught mid-run starts no sequence.</summary>
    private void TickImmunity()
    {
        for (var ended = immunePeriods.Tick(Time.DeltaTime, Time.FrameCount); ended > 0; ended--)
        {
            isImmune = false;
            OnImmuneListeners.Invoke(false);
            immuneEffectObj?.SetActive(false);
        }
    }
}
