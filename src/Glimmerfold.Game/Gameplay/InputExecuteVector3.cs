/*
 * Closes BoundEvent over Vector3, giving three-component input a named type.
 */
using System.Numerics;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Gameplay;

public sealed class InputExecuteVector3 : BoundEvent<Vector3>
{
}
