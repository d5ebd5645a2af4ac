/*
 * Carries MobileJoystickInput's tap start, angle and horizontal distance as single floats.
 */
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Gameplay.Player;

public sealed class InputExecuteFloat : BoundEvent<float>
{
}
