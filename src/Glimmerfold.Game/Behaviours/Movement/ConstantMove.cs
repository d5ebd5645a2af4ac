using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Behaviours.Movement;

/// <summary>A steady drift, every frame, whether or not a game runs.</summary>
public sealed class ConstantMove : Component
{
    public Vector3 speed;

    protected override void Update() => Transform.Position += speed * Time.DeltaTime;
}
