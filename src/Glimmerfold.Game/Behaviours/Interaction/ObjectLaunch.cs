using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Gameplay.Player;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>
/// A body held kinematic until launched by a force set from a drag (pulled back, so the force points the other way).
/// A restarted object stays launched: it cannot be launched a second time.
/// </summary>
public sealed class ObjectLaunch : Component
{
    public Rigidbody? objRigidBody;
    public Vector3 launchMultiplier = new(500f, 500f, 500f);
    public Vector3 launchMaxForce = new(1000f, 1000f, 1000f);
    public Vector3 newLaunchForce = Vector3.Zero;
    public InputExecuteVector3 updateLaunchForce = new();
    public bool isLaunched;
    public Vector3 startPos;

    /// <summary>The drag's y drives both the upward and the depth push; its z is not used.</summary>
    public void SetLaunchForce(Vector3 launchForce)
    {
        newLaunchForce = new Vector3(
            Clamp(-launchForce.X * launchMultiplier.X, launchMaxForce.X),
            Clamp(-launchForce.Y * launchMultiplier.Y, launchMaxForce.Y),
            Clamp(-launchForce.Y * launchMultiplier.Z, launchMaxForce.Z));
        updateLaunchForce.Invoke(newLaunchForce);
    }

    public void LaunchObject()
    {
        if (objRigidBody is null || isLaunched)
        {
            return;
        }

        isLaunched = true;
        objRigidBody.IsKinematic = false;
        objRigidBody.AddForce(newLaunchForce);
    }

    public void RestartObject()
    {
        Transform.Position = startPos;
        if (objRigidBody is not null)
        {
            objRigidBody.IsKinematic = true;
        }

        newLaunchForce = Vector3.Zero;
    }

    private static float Clamp(float value, float max) => Mathx.Clamp(value, -MathF.Abs(max), MathF.Abs(max));
}
