using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;

namespace Glimmerfold.Game.Puzzles.Weight;

/// <summary>
/// Lets the player pick a loose body up with the pointer and carry it. While carried it is out of the physics' way:
/// on <see cref="carryLayer"/>, which meets nothing, without gravity, sped each frame towards the pointer (up to
/// <see cref="maxSpeed"/>); so it passes over the belt, the goods and the rims as a lifted thing would, pressing
/// nothing against anything (a body squeezed between a moving one and a fixed one is flung off the field). Let go,
/// it is set down at rest where it is, and whatever trigger it is in (a pan) hears it arrive.
/// </summary>
public sealed class ObjectCarry : Component, IColliderPointerHandler
{
    public Rigidbody? body;
    public bool canCarry = true;
    public float maxSpeed = 30f;
    public int carryLayer = 30;

    [ContentRef(GameContentKind.Sound)]
    public string pickUpSfx = string.Empty;

    public bool isCarried;
    public Vector3 offset;

    private int restLayer;
    private bool usedGravity = true;

    public void SetCarriable(bool newCanCarry)
    {
        canCarry = newCanCarry;
        if (!canCarry)
        {
            Drop();
        }
    }

    public void OnColliderPointerDown()
    {
        if (!canCarry || body is null || body.IsKinematic)
        {
            return;
        }

        isCarried = true;
        restLayer = GameObject.Layer;
        GameObject.Layer = carryLayer;
        usedGravity = body.UseGravity;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;

        // Setting the layer matrix again drops the contacts the body already had (the belt under it), which a new
        // layer alone would keep until the two part.
        Runtime.Physics.IgnoreLayerCollision(carryLayer, carryLayer, true);
        offset = Transform.Position - PointerWorldPoint();
        if (!string.IsNullOrEmpty(pickUpSfx))
        {
            AudioManager.Live?.PlayAudio(pickUpSfx);
        }
    }

    public void OnColliderPointerDrag()
    {
        if (!isCarried || !body.IsAlive())
        {
            return;
        }

        var to = PointerWorldPoint() + offset;
        var target = new Vector3(to.X, to.Y, Transform.Position.Z);
        var velocity = (target - Transform.Position) / MathF.Max(Time.FixedDeltaTime, 1e-3f);
        var speed = velocity.Length();
        body!.Velocity = speed > maxSpeed ? velocity * (maxSpeed / speed) : velocity;
        body.WakeUp();
    }

    public void OnColliderPointerUp() => Drop();

    protected override void Awake()
    {
        body ??= GetComponent<Rigidbody>();
        for (var layer = 0; layer < 32; layer++)
        {
            Runtime.Physics.IgnoreLayerCollision(carryLayer, layer, true);
        }
    }

    protected override void OnDisable() => Drop();

    private void Drop()
    {
        if (!isCarried)
        {
            return;
        }

        isCarried = false;
        GameObject.Layer = restLayer;
        if (body.IsAlive())
        {
            body!.UseGravity = usedGravity;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
        }
    }

    private Vector3 PointerWorldPoint() => Utilities.GetScreenToWorld(new Vector3(Input.PointerPosition, 0f));
}
