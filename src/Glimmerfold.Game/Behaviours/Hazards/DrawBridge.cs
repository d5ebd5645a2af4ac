using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Tweens;

namespace Glimmerfold.Game.Behaviours.Hazards;

/// <summary>
/// A bridge turned about x in steps between its limits. The events of the angle a turn aims at fire as the turn
/// starts (and again when a turn is clamped at a limit it already stands at). Angles are read in [0, 360), so a
/// negative lower limit cannot be reached from a reading near 360.
/// </summary>
public sealed class DrawBridge : Component
{
    // Two aims closer than this (in degrees, as a distance of Euler vectors) are the same aim: read-back noise.
    private const float SameAim = 1e-2f;

    public float tweenTime = 1f;
    public bool useLocal;
    public Vector3 maxRotation;
    public Vector3 minRotation;
    public List<DrawBridgeEvent> events = [];
    public Vector3 currRot;
    public bool isLocked;

    public void SetLock(bool newLock) => isLocked = newLock;

    public void PrintEuler() => Log.Error("{0}", useLocal ? Transform.LocalEulerAngles : Transform.EulerAngles);

    public void RotateXDelta(float xDelta)
    {
        if (isLocked)
        {
            return;
        }

        currRot = useLocal ? Transform.LocalEulerAngles : Transform.EulerAngles;
        currRot.X = Mathx.Clamp(currRot.X + xDelta, minRotation.X, maxRotation.X);
        var to = Mathx.Euler(currRot);
        if (useLocal)
        {
            Transform.TweenLocalRotate(to, tweenTime);
        }
        else
        {
            Transform.TweenRotate(to, tweenTime);
        }

        foreach (var e in events)
        {
            if (e is not null && Vector3.Distance(e.requiredRot, currRot) < SameAim)
            {
                e.onReachedRot.Invoke();
            }
        }
    }
}
