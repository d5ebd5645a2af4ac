/*
 * Closes the generic BoundEvent over Vector2 and adds no behaviour.
 */
using System.Numerics;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Gameplay.Player;

public sealed class InputExecuteVector2 : BoundEvent<Vector2>
{
}
