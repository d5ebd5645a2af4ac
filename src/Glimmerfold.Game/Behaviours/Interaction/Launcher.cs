using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>
/// A launch pad: a body whose tag is in <see cref="targetTags"/> entering its trigger is thrown forwards (along the
/// body's own facing, unless <see cref="ignoreOverlappedDirection"/>) and up.
/// </summary>
public sealed class Launcher : Component
{
    public string targetTags = string.Empty;

    /// <summary>x: the forward push; y: the upward push.</summary>
    public Vector2 launchForce;
    public ForceMode launchType;
    public bool ignoreOverlappedDirection;
    public BoundEvent onLaunch = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TagText.Accepts(targetTags, other.GameObject.Tag) || other.AttachedRigidbody is not { } body)
        {
            return;
        }

        var forward = other.Transform.Forward;
        var factor = ignoreOverlappedDirection ? Vector3.One : new Vector3(forward.X, 1f, forward.Z);
        body.AddForce(new Vector3(factor.X * launchForce.X, factor.Y * launchForce.Y, factor.Z * launchForce.X), launchType);
        onLaunch.Invoke();
    }
}
