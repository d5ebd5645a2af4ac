using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Tweens;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// The physical wheel: a body turning about its z axis, spun by a random torque and braked by each peg that
/// passes the flapper, until a peg finds it slow enough to stop. The slice then under the pointer is the prize.
/// </summary>
/// <remarks>
/// Spin and brake are velocity changes, so the tuning does not depend on the wheel's mass or shape: a spin sets
/// the wheel turning at <see cref="spinForce"/> radians per second and each peg takes a <see cref="brakeForce"/>
/// share of the speed. The body needs no angular drag: with none, nothing but a peg slows it, so it can only come
/// to rest through the peg test, never between two pegs.
/// </remarks>
public sealed class SpinWheel : Component
{
    private static readonly RuntimeEvent OnWheelStopListeners = new();

    public Vector2 spinForce = new(3000000f, 6000000f);
    public Vector2 brakeForce = new(0.5f, 0.9f);
    public Vector2 stopSpeed = new(0.4f, 1.5f);
    public Rigidbody? rb;
    public SpinController? spinController;
    public List<SpinWheelSlice> wheelSlices = [];
    public float currStopSpeed;
    public bool hasSpun;
    public Vector3 targetPos;
    public SpinWheelManager? spinManager;

    /// <summary>The trigger the pegs brush past. Contacts with anything else (the pointer reading a slice) do not brake.</summary>
    public Collider? flapper;

    /// <summary>The flapper's visible arm, kicked aside by each peg.</summary>
    public Transform? flapperArm;

    public float flapperKickDegrees = 18f;

    public static RuntimeListeners<Action> OnWheelStop => OnWheelStopListeners;

    public bool HasSpun => hasSpun;

    public float CurrStopSpeed => currStopSpeed;

    /// <summary>Spins when no spin is under way and one is left to use (without a manager to count them, always).</summary>
    public void SpinTheWheel()
    {
        if (hasSpun || !rb.IsAlive())
        {
            return;
        }

        if (spinManager.IsAlive() && !spinManager!.UseSpin())
        {
            if (spinController.IsAlive())
            {
                spinController!.UpdateSpinDisplay();
            }

            return;
        }

        AudioManager.ButtonSFX(AudioIds.Button);
        var torque = Runtime.Random.Range(spinForce.X, spinForce.Y);
        rb!.AddTorque(new Vector3(0f, 0f, torque), ForceMode.VelocityChange);
        if (spinController.IsAlive())
        {
            spinController!.ShowSpinning();
        }

        FirebaseManager.Send(WheelEvents.SpinWheel);
        hasSpun = true;
    }

    protected override void Start()
    {
        spinManager = SpinWheelManager.Live;
        currStopSpeed = Runtime.Random.Range(stopSpeed.X, stopSpeed.Y);
        AnchorToScreenLeft();
        var rewards = spinManager?.WheelRewards;
        for (var i = 0; i < wheelSlices.Count; i++)
        {
            if (wheelSlices[i].IsAlive() && rewards is not null && i < rewards.Count && rewards[i] is { } reward)
            {
                wheelSlices[i].Initialize(reward);
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (flapper is not null && !ReferenceEquals(other, flapper))
        {
            return;
        }

        if (!rb.IsAlive())
        {
            return;
        }

        var spin = rb!.AngularVelocity;
        var brake = -spin * Runtime.Random.Range(brakeForce.X, brakeForce.Y);
        AudioManager.ButtonSFX(AudioIds.SpinHit);
        KickFlapper();

        // A velocity change is applied with the next step, but its result is already known: test that.
        if ((spin + brake).LengthSquared() < currStopSpeed)
        {
            rb.AngularVelocity = Vector3.Zero;
            rb.Sleep();
            var wasSpinning = hasSpun;
            hasSpun = false;
            if (wasSpinning)
            {
                OnWheelStopListeners.Invoke();
            }

            return;
        }

        rb.AddTorque(brake, ForceMode.VelocityChange);
    }

    /// <summary>The wheel's centre sits on the screen's left edge, whatever the window's shape, so half of it shows.</summary>
    private void AnchorToScreenLeft()
    {
        var parent = Transform.Parent;
        var cam = Runtime.MainCamera;
        if (parent is null || cam is null)
        {
            return;
        }

        var at = parent.Position;
        var corner = cam.ScreenToWorldPoint(new Vector3(0f, 0f, at.Z - cam.Transform.Position.Z));
        targetPos = new Vector3(corner.X, at.Y, at.Z);
        parent.Position = targetPos;
    }

    private void KickFlapper()
    {
        if (flapperArm is null || !flapperArm.GameObject.IsAlive())
        {
            return;
        }

        flapperArm.TweenLocalEuler(new Vector3(0f, 0f, flapperKickDegrees), 0.06f)
            .From(Vector3.Zero)
            .SetEase(Ease.OutQuad)
            .SetLoops(2, LoopType.Yoyo);
    }
}
