using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Behaviours.Interaction;

namespace Glimmerfold.Game.Behaviours.Hazards;

/// <summary>
/// Pushes the physics bodies around it: at once, everything within <see cref="explosiveRadius"/> (one query of the
/// physics world per explosion), or, with a duration and a zone, whatever enters the zone while it is on. Each body
/// is pushed once per explosion, whichever of its colliders was found, and the explosion's own object never is.
/// </summary>
public sealed class Explosion : Component
{
    public Collider? explodeCollider;

    /// <summary>x: the main force; y: the upward force.</summary>
    public Vector2 explosiveForce;
    public float explosiveRadius;
    public ForceMode explodeType = ForceMode.Impulse;
    public float explodeDuration;
    public bool ignoreExplodeMultiplier;
    public bool useFalloff;
    public bool ignoreDirection;
    public bool removeFromParent;
    public string targetTag = string.Empty;
    public LogicEnum tagBehavior;

    // Read by the scene editor of the original tools; kept so scene data that sets it still loads.
    public bool drawDebug;
    public List<ExplosionHitEvent> onHitEvents = [];
    public Vector2 explosiveMultiplier = Vector2.One;

    private readonly List<Collider> found = [];
    private readonly HashSet<Rigidbody> pushed = [];
    private Sequence? window;

    public void ChangeExplosionForce(Vector2 newExplodeForce) => explosiveForce = newExplodeForce;

    public void Explode()
    {
        pushed.Clear();
        if (explodeDuration > 0f && explodeCollider is not null)
        {
            StopSequence(window);
            window = StartSequence(WindowCR());
            return;
        }

        Runtime.Physics.OverlapSphere(Transform.Position, explosiveRadius, found);
        for (var i = 0; i < found.Count; i++)
        {
            Push(found[i]);
        }

        found.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (explodeCollider is { IsTrigger: true } zone && zone.IsActiveAndEnabled)
        {
            Push(other);
        }
    }

    private IEnumerator<Wait> WindowCR()
    {
        explodeCollider!.Enabled = true;
        yield return Wait.Seconds(explodeDuration);
        if (explodeCollider is not null)
        {
            explodeCollider.Enabled = false;
        }

        window = null;
    }

    private void Push(Collider collider)
    {
        if (collider.AttachedRigidbody is not { } body || body.IsDestroyed || body.GameObject == GameObject
            || collider.GameObject == GameObject)
        {
            return;
        }

        var inText = TagText.Accepts(targetTag, collider.GameObject.Tag);
        if ((tagBehavior == LogicEnum.Except && inText) || (tagBehavior == LogicEnum.Only && !inText) || !pushed.Add(body))
        {
            return;
        }

        var target = body.GameObject.GetComponent<RigidBodyUtility>();
        target?.AppliedForce();
        explosiveMultiplier = target is null || ignoreExplodeMultiplier ? Vector2.One : target.IncomingExplodeMultiplier;
        var centre = Transform.Position;
        var direction = body.Position - centre;
        if (removeFromParent)
        {
            body.Transform.SetParent(null, worldPositionStays: true);
        }

        body.UseGravity = true;
        var main = explosiveForce.X * explosiveMultiplier.X;
        var upward = explosiveForce.Y * explosiveMultiplier.Y;
        if (useFalloff)
        {
            body.AddExplosionForce(main, centre, explosiveRadius, upward, explodeType);
        }
        else
        {
            var force = new Vector3(main, upward, main);
            if (!ignoreDirection)
            {
                // A body at the centre has no direction: it gets no push at all rather than a NaN one.
                force *= Mathx.Normalize(direction);
            }

            body.AddForce(force, explodeType);
        }

        var tag = collider.GameObject.Tag;
        foreach (var hit in onHitEvents)
        {
            if (hit is not null && hit.TargetTag == tag)
            {
                hit.OnHitEvent.Invoke(collider.GameObject);
                break;
            }
        }

        explosiveMultiplier = Vector2.One;
    }
}
