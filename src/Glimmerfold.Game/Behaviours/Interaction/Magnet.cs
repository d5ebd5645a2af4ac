using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>
/// Pulls the bodies inside its trigger towards itself, harder the further they are, every frame; only bodies whose
/// object name holds <see cref="targetName"/> when one is set.
/// </summary>
public sealed class Magnet : Component
{
    public string targetName = string.Empty;
    public Vector3 force = new(500f, 500f, 500f);
    public ForceMode forceType = ForceMode.Acceleration;
    public Dictionary<Collider, Rigidbody?> bodies = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (string.IsNullOrEmpty(targetName) || other.GameObject.Name.Contains(targetName, StringComparison.Ordinal))
        {
            bodies[other] = other.AttachedRigidbody;
        }
    }

    protected override void OnTriggerExit(Collider other) => bodies.Remove(other);

    protected override void Update()
    {
        var centre = Transform.Position;
        var dt = Time.DeltaTime;
        foreach (var (collider, body) in bodies)
        {
            if (collider.IsDestroyed || body is null || body.IsDestroyed)
            {
                continue;
            }

            body.AddForce((centre - collider.Transform.Position) * force * dt, forceType);
        }
    }
}
