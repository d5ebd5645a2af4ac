/*
 * Closes BoundEvent over Vector2, giving two-component input a named type.
 */
using System.Numerics;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Gameplay;

public sealed class InputExecuteVector2 : BoundEvent<Vector2>
{
}
