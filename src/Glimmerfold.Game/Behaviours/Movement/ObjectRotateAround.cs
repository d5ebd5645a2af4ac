using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Behaviours.Movement;

/// <summary>An orbit about a target's position on every physics step, whether or not a game runs.</summary>
public sealed class ObjectRotateAround : ObjectTool
{
    public Transform? target;
    public Vector3 rotateAxis;
    public float rotateSpeed = 5f;

    protected override void FixedUpdate()
    {
        if (target is { GameObject.IsDestroyed: false })
        {
            Transform.RotateAround(target.Position, rotateAxis, rotateSpeed * Time.DeltaTime);
        }
    }
}
