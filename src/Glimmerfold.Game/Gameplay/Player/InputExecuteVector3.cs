/*
 * Carries PlayerController's world points and MobileJoystickInput's offset to their listeners.
 */
using System.Numerics;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Gameplay.Player;

public sealed class InputExecuteVector3 : BoundEvent<Vector3>
{
}
