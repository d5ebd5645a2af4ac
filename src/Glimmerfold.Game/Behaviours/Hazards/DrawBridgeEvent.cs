using System.Numerics;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Behaviours.Hazards;

/// <summary>What a draw bridge raises when a turn aims it at <see cref="requiredRot"/>.</summary>
public sealed class DrawBridgeEvent
{
    public Vector3 requiredRot;
    public BoundEvent onReachedRot = new();
}
