/*
 * Copies the target's world position, plus an offset, onto each live listed object in one pass per
 * call, changing the chosen axes only.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>Lines objects up with a target on the chosen axes, each shifted by <see cref="alignOffset"/>.</summary>
public sealed class AlignObjectTool : Component
{
    public GameObject? alignTarget;
    public List<GameObject?> objectsToAlign = [];
    public bool alignX;
    public bool alignY;
    public bool alignZ;
    public Vector3 alignOffset = Vector3.Zero;

    public void AlignToTarget()
    {
        foreach (var obj in objectsToAlign)
        {
            if (obj is null || obj.IsDestroyed)
            {
                continue;
            }

            // Starting from the object's own position keeps unchosen axes as they are; with only
            // alignX, a target at x = 2 and an offset of 0.5 give x = 2.5.
            var p = obj.Transform.Position;
            if (alignX)
            {
                p.X = TargetPosition().X + alignOffset.X;
            }

            if (alignY)
            {
                p.Y = TargetPosition().Y + alignOffset.Y;
            }

            if (alignZ)
            {
                p.Z = TargetPosition().Z + alignOffset.Z;
            }

            obj.Transform.Position = p;
        }
    }

    /// <summary>
    /// Read afresh per chosen axis and object, so without a live target the error is logged each
    /// time and this component's own position stands in.
    /// </summary>
    private Vector3 TargetPosition()
    {
        if (alignTarget is { IsDestroyed: false })
        {
            return alignTarget.Transform.Position;
        }

        Log.Error("AlignObjTool: No align target set, using this object");
        return Transform.Position;
    }
}
